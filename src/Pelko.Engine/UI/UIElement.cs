using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// A UI object as drawn this frame: its rectangle and clip in screen pixels, its opacity and whether the pointer may
/// reach it. A value: the layout makes one for every UI object several times a frame.
/// </summary>
public readonly record struct UIElement(SceneObject Object, Canvas Canvas, RectF Rect, RectF Clip, float Alpha, bool Interactable, bool BlocksRaycasts, float Scale);
