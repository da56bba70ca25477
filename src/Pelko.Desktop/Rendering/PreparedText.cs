namespace Pelko.Desktop.Rendering;

/// <summary>A text as <see cref="FontAtlas"/> draws it: composed, with boxes for letters no font has, and the index of its font.</summary>
internal readonly record struct PreparedText(string Text, int Face);
