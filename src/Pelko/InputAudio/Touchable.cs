using System.Numerics;

namespace Pelko.InputAudio;

/// <summary>
/// A receiver of touches on scene objects, found by <see cref="TouchHandler"/> on the object hit or its nearest
/// ancestor. Every operation gets the screen position divided by the screen width, the world point the ray hit, and
/// the finger id (<see cref="TouchHandler.SUDO_TOUCH_ID"/> for the mouse). Called on the main thread, at most once a frame.
/// Each operation does nothing unless the receiver writes it.
/// </summary>
public interface Touchable
{
    void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
    }

    void onTouchMoved(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
    }

    void onTouchEnded(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
    }

    void onTouchStationary(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
    }

    void onTouchCancel(Vector2 positionInput, Vector3 hittingPoint, int touchId)
    {
    }
}
