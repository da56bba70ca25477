/*
 * Sets one property of one object to its value at a given time. Apply finds the target below the
 * root, Sample works out the value from the keys around that time, and the switch writes it. Keys
 * must be in ascending time order, because Length reads the last one and Sample scans forwards. No
 * playback position is kept, so times may be asked for in any order.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.UI;

namespace Pelko.Engine.Animation;

/// <summary>Keys for one property of one object, found by a path below the animated object ("" for itself).</summary>
public sealed class AnimationTrack
{
    public string target = "";
    public TrackProperty property;
    public List<Keyframe> keys = [];

    public float Length => keys.Count == 0 ? 0 : keys[^1].time;

    public void Apply(Transform root, float time)
    {
        if (keys.Count == 0) return;
        // The path is looked up on each call, and a target that is not found is skipped silently.
        var t = target.Length == 0 ? root : root.Find(target);
        if (t is null) return;
        var v = Sample(time);
        switch (property)
        {
            case TrackProperty.Position: t.LocalPosition = Vec3(v); break;
            case TrackProperty.Rotation: t.LocalRotation = EulerAngles.ToQuaternion(Vec3(v)); break;
            case TrackProperty.Scale: t.LocalScale = Vec3(v); break;
            case TrackProperty.Color:
                // With fewer than four values alpha is 1, while a missing red, green or blue is 0.
                if (t.SceneObject.GetComponent<IColored>() is { } colored)
                    colored.Color = new Assets.Color(At(v, 0), At(v, 1), At(v, 2), v.Length > 3 ? v[3] : 1);
                break;
            case TrackProperty.Active: t.SceneObject.SetActive(At(v, 0) > 0.5f); break;
        }
    }

    private float[] Sample(float time)
    {
        // Times outside the keys hold the first or last value. The key's own array is returned,
        // not a copy, so callers must only read it.
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        // The scan needs no bounds check, since time is already known to be before the last key.
        // With keys at 0, 1 and 3 and time 2 it stops at i = 2, between the keys at 1 and 3, which
        // makes f 0.5.
        var i = 1;
        while (keys[i].time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        // A step key takes effect at its own time, not one frame after.
        if (property == TrackProperty.Active) return time >= b.time ? b.value : a.value;
        var f = (time - a.time) / MathF.Max(1e-6f, b.time - a.time);
        if (property == TrackProperty.Rotation)
        {
            // Blending quaternions instead of raw angles takes the short way round where angles
            // wrap. The result goes back to Euler angles because Apply expects those from every
            // rotation sample.
            var q = Quaternion.Slerp(EulerAngles.ToQuaternion(Vec3(a.value)), EulerAngles.ToQuaternion(Vec3(b.value)), f);
            var e = EulerAngles.FromQuaternion(q);
            return [e.X, e.Y, e.Z];
        }
        // Arrays of unequal length are blended as if the shorter were padded with 0: [1] and [3,
        // 4] halfway give [2, 2].
        var result = new float[Math.Max(a.value.Length, b.value.Length)];
        for (var k = 0; k < result.Length; k++) result[k] = At(a.value, k) + (At(b.value, k) - At(a.value, k)) * f;
        return result;
    }

    private static float At(float[] v, int i) => i < v.Length ? v[i] : 0;

    private static Vector3 Vec3(float[] v) => new(At(v, 0), At(v, 1), At(v, 2));
}
