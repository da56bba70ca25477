using System.Numerics;

namespace Pelko.Engine.Input;

/// <summary>One finger on the screen this frame.</summary>
public sealed record Touch(int FingerId, Vector2 Position, TouchPhase Phase);
