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
        var t = target.Length == 0 ? root : root.Find(target);
        if (t is null) return;
        var v = Sample(time, out var length);
        switch (property)
        {
            case TrackProperty.Position: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Rotation: t.LocalRotation = EulerAngles.ToQuaternion(new Vector3(v.X, v.Y, v.Z)); break;
            case TrackProperty.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Color:
                if (t.SceneObject.GetComponent<IColored>() is { } colored)
                    colored.Color = new Assets.Color(v.X, v.Y, v.Z, length > 3 ? v.W : 1);
                break;
            case TrackProperty.Active: t.SceneObject.SetActive(v.X > 0.5f); break;
        }
    }

    /// <summary>
    /// The track's value at this time: its first four numbers (missing ones 0), and how many numbers the keys
    /// around it have. A value, as each playing track is sampled every frame.
    /// </summary>
    private Vector4 Sample(float time, out int length)
    {
        if (time <= keys[0].time) return Vec4(keys[0].value, out length);
        if (time >= keys[^1].time) return Vec4(keys[^1].value, out length);
        var i = 1;
        while (keys[i].time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        // A step key takes effect at its own time, not one frame after.
        if (property == TrackProperty.Active) return Vec4(time >= b.time ? b.value : a.value, out length);
        var f = (time - a.time) / MathF.Max(1e-6f, b.time - a.time);
        if (property == TrackProperty.Rotation)
        {
            var q = Quaternion.Slerp(EulerAngles.ToQuaternion(Vec3(a.value)), EulerAngles.ToQuaternion(Vec3(b.value)), f);
            var e = EulerAngles.FromQuaternion(q);
            length = 3;
            return new Vector4(e, 0);
        }
        length = Math.Max(a.value.Length, b.value.Length);
        var (from, to) = (Vec4(a.value, out _), Vec4(b.value, out _));
        return from + (to - from) * f;
    }

    private static Vector4 Vec4(float[] v, out int length)
    {
        length = v.Length;
        return new(At(v, 0), At(v, 1), At(v, 2), At(v, 3));
    }

    private static float At(float[] v, int i) => i < v.Length ? v[i] : 0;

    private static Vector3 Vec3(float[] v) => new(At(v, 0), At(v, 1), At(v, 2));
}
