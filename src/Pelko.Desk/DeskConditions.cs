namespace Pelko.Desk;

/// <summary>What the virtual desk's camera makes of the view: sensor noise, blur and how bright the room is.</summary>
/// <param name="NoiseSigma">Standard deviation of added noise, in 0–255 levels (0: none).</param>
/// <param name="BlurSigma">Gaussian blur, in pixels (0: sharp).</param>
/// <param name="Light">Room light, 1 bright to 0.1 nearly dark.</param>
public sealed record DeskConditions(double NoiseSigma = 0, double BlurSigma = 0, double Light = 1)
{
    public static readonly double[] NoiseSteps = [0, 6, 16];
    public static readonly double[] BlurSteps = [0, 1.2, 2.5];
    public static readonly double[] LightSteps = [1, 0.5, 0.25];

    public override string ToString() => $"noise {NoiseSigma:0.#}, blur {BlurSigma:0.#} px, light {Light:0.##}";

    /// <summary>The step after <paramref name="current"/> in <paramref name="steps"/>, round to the first.</summary>
    public static double Next(double[] steps, double current)
    {
        var index = Array.FindIndex(steps, s => Math.Abs(s - current) < 1e-9);
        return steps[(index + 1) % steps.Length];
    }
}
