namespace ContentBuilder.Scenes;

/// <summary>How a pop-up piece moves in its scene's timeline.</summary>
internal enum Motion
{
    None,
    Sway,
    Bob,
    Rock,
    Fall,
    Flicker,
    Pulse,
}

/// <summary>
/// How a layer stands up from the page: its rise from the paper in degrees (0 lies flat, 90 stands upright facing the
/// reader), how high its base floats, and its motion with the motion's size (metres, or degrees for a rock).
/// Pieces rise 20° to 60° so they read from straight above and from a reader's 60° tilt alike.
/// </summary>
internal sealed record PieceStyle(float Rise, float Lift, Motion Motion, float Amount)
{
    public static PieceStyle For(string layer) => layer switch
    {
        "rain" => new(0, 0.03f, Motion.Fall, 0.004f),
        "waves" => new(35, 0, Motion.Sway, 0.004f),
        "ship" => new(50, 0.002f, Motion.Rock, 5),
        "lightning" => new(20, 0.022f, Motion.Flicker, 0),
        "whale" => new(45, 0.002f, Motion.Rock, 4),
        "fish" => new(35, 0.008f, Motion.Sway, 0.008f),
        "voice" => new(20, 0.018f, Motion.Bob, 0.004f),
        "moon" => new(20, 0.02f, Motion.Bob, 0.003f),
        "palm" => new(55, 0, Motion.Rock, 3),
        "hearts" or "balloons" or "thought" => new(30, 0.015f, Motion.Bob, 0.005f),
        "splash" => new(50, 0, Motion.Pulse, 0.12f),
        "barrel" => new(55, 0, Motion.None, 0),
        _ => new(50, 0.001f, Motion.Bob, 0.003f),
    };
}
