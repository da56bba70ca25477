namespace Pelko.Engine.Scenes;

/// <summary>
/// Marks a private field that scene and template files may set. Public fields are settable without it; any other
/// private field named in a scene file is a scene-data error, so a renamed or internal field is never set by accident.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneDataAttribute : Attribute;
