/*
 * Poses a group of tracks at one shared time; Length is the latest end among them, so shorter
 * tracks hold their last value until then.
 */
using Pelko.Engine.Core;

namespace Pelko.Engine.Animation;

/// <summary>A set of tracks played together.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public List<AnimationTrack> tracks = [];

    public float Length => tracks.Count == 0 ? 0 : tracks.Max(t => t.Length);

    public void Apply(Transform root, float time)
    {
        foreach (var track in tracks) track.Apply(root, time);
    }
}
