using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>How one character of the story looks: colours of skin, hair and clothes, and what they wear.</summary>
internal sealed record PersonLook(
    SKColor Skin, SKColor Hair, SKColor Shirt, SKColor Stripe, SKColor Trousers,
    PersonLook.Headwear Hat, SKColor HatColor, bool Beard, float Height)
{
    public enum Headwear { None, Bandana, Cap, Captain }

    /// <summary>Pelko: a small child in a red striped shirt with a brown tuft.</summary>
    public static readonly PersonLook Pelko = new(new SKColor(0xF6, 0xC9, 0x9F), new SKColor(0x6B, 0x3A, 0x1E),
        new SKColor(0xE8, 0x3B, 0x2E), SKColors.White, new SKColor(0x2D, 0x6C, 0xC4), Headwear.None, SKColors.Transparent, false, 0.78f);

    public static readonly PersonLook[] Sailors =
    [
        new(new SKColor(0xE2, 0xA8, 0x7A), new SKColor(0x3A, 0x2A, 0x20), new SKColor(0x2F, 0x8F, 0x6A), new SKColor(0xF4, 0xE4, 0x9A),
            new SKColor(0x5A, 0x4A, 0x8A), Headwear.Bandana, new SKColor(0xD8, 0x2C, 0x5A), true, 1f),
        new(new SKColor(0xC6, 0x86, 0x5A), new SKColor(0x20, 0x18, 0x14), new SKColor(0xF2, 0xB1, 0x2C), new SKColor(0xE0, 0x6A, 0x1C),
            new SKColor(0x3A, 0x56, 0x7A), Headwear.Cap, new SKColor(0x2B, 0x5F, 0xB0), false, 0.96f),
        new(new SKColor(0xF0, 0xBE, 0x96), new SKColor(0xC8, 0xC8, 0xC8), new SKColor(0x1F, 0x3F, 0x8F), new SKColor(0xFF, 0xFF, 0xFF),
            new SKColor(0x2A, 0x2A, 0x3A), Headwear.Captain, new SKColor(0x22, 0x22, 0x30), true, 1.04f),
    ];

    /// <summary>The four people of the knife game, Pelko the fourth.</summary>
    public static PersonLook[] KnifeGame => [Sailors[0], Sailors[1], Sailors[2], Pelko];
}
