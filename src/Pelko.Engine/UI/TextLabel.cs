using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// Text in the UI, or, on an object outside any canvas, text standing in the 3D scene
/// (<see cref="worldScale"/> metres per reference unit). "\n" breaks lines; long lines wrap.
/// </summary>
public sealed class TextLabel : Component, IColored
{
    public string text = "";
    public float fontSize = 28;
    public Color color = new(0.2f, 0.16f, 0.12f);
    public TextAlign alignment = TextAlign.Center;
    public Font? font;
    public bool wrap = true;
    public float lineSpacing = 1.15f;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    public float worldScale = 0.004f;
    public bool raycastTarget;

    public string Text { get => text; set => text = value ?? ""; }

    public Color Color { get => color; set => color = value; }
}
