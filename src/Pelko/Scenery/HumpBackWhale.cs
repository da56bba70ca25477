using System.Numerics;
using Pelko.Engine.Animation;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;

namespace Pelko.Scenery;

/// <summary>
/// A whale swimming along a <see cref="BezierSpline"/>: every frame its body (the second child of its object)
/// moves along the curve, taking <see cref="Duration"/> seconds for the whole of it, optionally facing along the
/// path, and the animator's "Mouth" opens as the body comes near <see cref="TargetT"/>. Meanwhile it calls, one
/// random clip after another with random silences between them.
/// </summary>
public sealed class HumpBackWhale : Component
{
    private static readonly int Mouth = Animator.ParameterId("Mouth");

    [SceneData] private BezierSpline? Spline;
    [SceneData] private Animator? WhaleAnimator;
    [SceneData] private Transform? TransformToMove;
    [SceneData] private Transform? TargetT;
    [SceneData] private float Duration = 10f;
    [SceneData] private bool LookForward;
    [SceneData] private SplineWalkerMode MovementMode = SplineWalkerMode.Once;
    [SceneData] private float Progress;
    [SceneData] private bool GoingForward = true;
    [SceneData] private float Mouth_MinDistance = 10f;
    [SceneData] private float Mouth_DistanceToOpen = 20f;
    [SceneData] private float Mouth_BlendFactor = 0.5f;
#pragma warning disable CS0414 // Carried with the whale's settings so its scenes keep them; no behaviour reads them.
    [SceneData] private float Scale = 1f;
    [SceneData] private float Scale_LengthRatio = 1f;
    [SceneData] private bool DynamicSpeed = true;
#pragma warning restore CS0414
    [SceneData] private bool Mouth_OpensNearPlayer = true;
#pragma warning disable CS0414 // As above: settings of the whale that no behaviour reads.
    [SceneData] private float NonDynamic_AnimPlayRate = 0.9f;
    [SceneData] private float NonDynamic_MovementSpeed = 4f;
    [SceneData] private float NonDynamic_AnimIntensity = 0.6f;
    [SceneData] private float DynamicAnim_FastLength = 3f;
    [SceneData] private float DynamicAnim_TimeRandomness = 1f;
    [SceneData] private float DynamicAnim_SlowLength = 6f;
    [SceneData] private float DynamicSpeed_Acceleration = 0.15f;
    [SceneData] private float DynamicSpeed_Deceleration = 0.05f;
    [SceneData] private float MovementSpeed_Min = 1.2f;
    [SceneData] private float MovementSpeed_Max = 8f;
    [SceneData] private float Roll_RotationIntensity = 2f;
    [SceneData] private float Roll_SmoothingSpeed = 0.5f;
    [SceneData] private float Rotation_SmoothingSpeed = 5f;
    [SceneData] private float Movement_SmoothingSpeed = 4f;
#pragma warning restore CS0414
    private AudioPlayer? Audio_Source;
    [SceneData] private float SpatialBlend = 1f;
    [SceneData] private AudioClip[] Sounds = [];
    [SceneData] private Vector2 RangeToPlaySound = new(3f, 10f);

    private bool _stuck;

    /// <summary>Where the whale is on its path, 0 at the start and 1 at the end.</summary>
    public float CurrentProgress => Progress;

    public bool IsGoingForward => GoingForward;

    /// <summary>The whale's voice, made when it starts.</summary>
    public AudioPlayer? Voice => Audio_Source;

    protected override void OnStart()
    {
        if (Transform.ChildCount < 2)
        {
            Log.Error($"HumpBackWhale on {SceneObject.Path} needs its path and its body as children; it has {Transform.ChildCount}, so it stays still");
            _stuck = true;
            return;
        }
        TransformToMove = Transform.GetChild(1);
        TransformToMove.LocalRotation = Quaternion.Identity;
        TransformToMove.LocalPosition = Vector3.Zero;
        Audio_Source = TransformToMove.SceneObject.AddComponent<AudioPlayer>();
        Audio_Source.spatialBlend = SpatialBlend;
        PlayRandomClip();
        Spline = GetComponentInChildren<BezierSpline>();
        WhaleAnimator = GetComponentInChildren<Animator>();
        if (Spline is null || !Spline.IsUsable)
        {
            Log.Error($"HumpBackWhale on {SceneObject.Path} has no spline of four or more points to swim along, so it stays still");
            _stuck = true;
        }
        else if (Duration <= 0)
        {
            Log.Error($"HumpBackWhale on {SceneObject.Path}: Duration must be above 0 seconds, not {Duration}; the whale stays still");
            _stuck = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_stuck || TransformToMove is null || Spline is null) return;
        Move(TransformToMove, Spline);
        OpenMouth(TransformToMove);
    }

    protected override void OnDestroy() => CancelAllScheduled();

    /// <summary>One whale call, then a silence, then the next (a timed call).</summary>
    private void PlayRandomClip()
    {
        if (Sounds.Length == 0 || Audio_Source is null) return;
        var clip = Sounds[World.Random.Next(Sounds.Length)];
        // A call whose file could not be read is a silence, so the whale's other calls still come.
        if (clip is not null)
        {
            Audio_Source.Clip = clip;
            Audio_Source.Play();
        }
        var (least, most) = (RangeToPlaySound.X, RangeToPlaySound.Y);
        Schedule(PlayRandomClip, (clip?.Length ?? 0) + least + (most - least) * (float)World.Random.NextDouble());
    }

    private void Move(Transform body, BezierSpline spline)
    {
        var step = World.Time.DeltaTime / Duration;
        if (GoingForward)
        {
            Progress += step;
            if (Progress > 1f)
            {
                switch (MovementMode)
                {
                    case SplineWalkerMode.Once:
                        Progress = 1f;
                        break;
                    case SplineWalkerMode.Loop:
                        Progress -= 1f;
                        break;
                    case SplineWalkerMode.PingPong:
                        Progress = 2f - Progress;
                        GoingForward = false;
                        break;
                }
            }
        }
        else
        {
            Progress -= step;
            if (Progress < 0f)
            {
                Progress = -Progress;
                GoingForward = true;
            }
        }
        var point = spline.GetPoint(Progress);
        // The curve gives world positions; under a placed parent (a page the tracker moves) the body must be put
        // there in its parent's terms, or it would swim the path a second time offset by the page.
        body.Position = point;
        if (LookForward)
        {
            // "Up" is the whale's own up, the world's up unless the whale's scene is turned (as a page is).
            var forward = spline.GetDirection(Progress);
            if (LookRotation(forward, Transform.Up) is { } rotation) body.Rotation = rotation;
        }
    }

    private void OpenMouth(Transform body)
    {
        if (TargetT is null || !Mouth_OpensNearPlayer || TargetT.SceneObject.IsDestroyed) return;
        var distance = Vector3.Distance(body.Position, TargetT.Position);
        var span = Mouth_DistanceToOpen - Mouth_MinDistance;
        var closed = span == 0 ? 0f : Math.Clamp((distance - Mouth_MinDistance) / span, 0f, 1f);
        WhaleAnimator?.SetFloat(Mouth, (1f - closed) * Mouth_BlendFactor);
    }

    /// <summary>The turn that points +Z along <paramref name="forward"/> with +Y toward <paramref name="up"/>; null when they are parallel.</summary>
    private static Quaternion? LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return null;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f) return null;
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
