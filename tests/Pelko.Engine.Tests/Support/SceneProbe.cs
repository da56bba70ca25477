using System.Numerics;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;
using Pelko.Engine.Tracking;

namespace Pelko.Engine.Tests.Support;

/// <summary>A component with a field of every kind scene files can set, for the loader tests.</summary>
public sealed class SceneProbe : Component
{
    public int count;
    public float speed;
    public string title = "";
    public bool flag;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public TrackingStatus status;
    public List<string> words = [];
    public SceneObject? other;
    public Transform? anchor;
    public SceneProbe? partner;
    public Texture? picture;
    public AudioClip? sound;
    public List<AudioClip?> sounds = [];
    public Template? card;
    [SceneData] private int secret;
    private int undeclared;

    public int Secret => secret;

    public int Undeclared => undeclared;

    /// <summary>Whether OnCreate had every field value in place when it ran.</summary>
    public bool FieldsSetAtCreate { get; private set; }

    protected override void OnCreate() => FieldsSetAtCreate = title.Length > 0;
}
