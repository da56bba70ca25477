namespace Pelko.Engine.Animation;

/// <summary>
/// A state of an animator. Its clip plays at <see cref="speed"/>, looping or holding its last frame; with
/// <see cref="timeParameter"/> set, the float parameter of that name (0 to 1) chooses the point in the clip instead.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip clip = new();
    public float speed = 1;
    public bool loop;
    public string? timeParameter;
}
