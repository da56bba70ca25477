/*
 * Records touches for the dispatcher tests: the five Touchable operations go through Note, which
 * appends a line to the list and overwrites the last values. The list therefore keeps the full
 * history in order, while position, point and id are those of the latest call only.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.InputAudio;

namespace Pelko.Tests.InputAudio;

/// <summary>Writes every touch operation it receives as "name.operation" to a list the test shares.</summary>
public sealed class TouchReceiver : Component, Touchable
{
    /// <summary>
    /// Starts as a list of its own, so a receiver works before a test hands it the shared one.
    /// </summary>
    public List<string> calls = [];
    public Vector3 lastPoint;
    public int lastId;
    public Vector2 lastPosition;

    public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId) => Note("began", positionInput, hittingPoint, touchId);

    public void onTouchMoved(Vector2 positionInput, Vector3 hittingPoint, int touchId) => Note("moved", positionInput, hittingPoint, touchId);

    public void onTouchEnded(Vector2 positionInput, Vector3 hittingPoint, int touchId) => Note("ended", positionInput, hittingPoint, touchId);

    public void onTouchStationary(Vector2 positionInput, Vector3 hittingPoint, int touchId) => Note("stationary", positionInput, hittingPoint, touchId);

    public void onTouchCancel(Vector2 positionInput, Vector3 hittingPoint, int touchId) => Note("cancel", positionInput, hittingPoint, touchId);

    private void Note(string operation, Vector2 position, Vector3 point, int id)
    {
        // Name tells the receivers apart in a shared list, so a test should give them different
        // names.
        calls.Add($"{Name}.{operation}");
        (lastPosition, lastPoint, lastId) = (position, point, id);
    }
}
