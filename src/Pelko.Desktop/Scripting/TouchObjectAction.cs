using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;

namespace Pelko.Desktop.Scripting;

/// <summary>
/// The script's "touch NAME": presses and releases the mouse where the main camera sees the centre of the named
/// object's collider (its own, or the first active one below it), as a reader's finger would. It fails when no
/// such object or collider is active, when the point is out of view, or when another object's collider is in front.
/// The point is taken again on the press frame, so a moving piece is touched where it is.
/// </summary>
internal sealed class TouchObjectAction(string name) : IScriptAction
{
    private int _frame;
    private string? _problem;

    /// <summary>Pointer onto the object, press, release, done: one frame each.</summary>
    public StepResult BeforeFrame(World world)
    {
        var input = world.Input;
        var frame = _frame++;
        if (frame >= 3) return StepResult.Finished;
        if (frame < 2)
        {
            if (Aim(world) is not { } point) return StepResult.Fail(_problem!);
            input.MousePosition = point;
            // Where the finger went, for a test that looks at the picture there.
            if (frame == 1) world.Log.Info(FormattableString.Invariant($"script: touched {name} at {point.X:0} {point.Y:0}"));
        }
        input.SetMouseButton(frame == 1);
        return StepResult.Running;
    }

    private Vector2? Aim(World world)
    {
        if (world.FindActive(name) is not { } target) return Fail($"no active scene object is named '{name}'");
        var collider = target.GetComponentsInChildren<Collider>().FirstOrDefault(c => c.IsActiveAndEnabled);
        if (collider is null) return Fail($"'{name}' has no active collider to touch");
        if (Camera.Main(world) is not { } camera) return Fail($"there is no main camera to touch '{name}' through");
        var centre = collider switch
        {
            BoxCollider box => box.Transform.TransformPoint(box.center),
            SphereCollider sphere => sphere.Transform.TransformPoint(sphere.center),
            _ => collider.Transform.Position,
        };
        if (camera.WorldToScreenPoint(centre) is not { } point || point.X < 0 || point.Y < 0 || point.X >= world.Screen.Width || point.Y >= world.Screen.Height)
            return Fail($"'{name}' is not in view of the main camera");
        if (world.Physics.Raycast(camera.ScreenPointToRay(point)) is { } hit && !IsWithin(hit.Collider.Transform, target.Transform))
            return Fail($"'{name}' is behind '{hit.Collider.SceneObject.Path}' where it would be touched");
        return point;
    }

    private static bool IsWithin(Transform? t, Transform root)
    {
        for (; t is not null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    private Vector2? Fail(string why)
    {
        _problem = why;
        return null;
    }
}
