/*
 * Turns a scene number into a finished loop of samples. Compose looks up the scene's Style, fixes
 * a whole number of bars, and adds pad, bass, drums and tune to one Synth bar by bar; Atmosphere
 * then lays its background over the full length before the mix is normalised. The tune and some
 * backgrounds draw from the same seeded synth, so an extra draw anywhere changes what follows.
 */
namespace ContentBuilder.Audio;

/// <summary>Composes the ten background tracks, one per scene, as seamless loops of 30 to 60 seconds.</summary>
internal static class MusicComposer
{
    public const int Rate = 32000;
    /// <summary>
    /// Semitones above the root for each scale step.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    /// <summary>What each scene sounds like.</summary>
    private sealed record Style(int Bpm, int BeatsPerBar, int Root, int[] Scale, int[] Progression, double MelodyDensity,
        string Lead, bool Drums, string Atmosphere);

    /// <summary>
    /// Root is a MIDI note, and Progression holds zero-based scale steps, one chord per bar.
    /// </summary>
    private static Style StyleOf(int scene) => scene switch
    {
        1 => new(84, 4, 60, Major, [0, 3, 4, 0], 0.45, "tone", false, "sea"),          // calm sea by the town
        2 => new(126, 4, 50, Minor, [0, 5, 6, 4], 0.35, "tone", true, "storm"),        // the storm
        3 => new(108, 4, 57, Minor, [0, 3, 4, 0], 0.6, "pluck", false, "tick"),        // the knife game
        4 => new(90, 4, 52, Minor, [0, 5, 2, 6], 0.35, "tone", false, "sea"),          // overboard, the sea calms
        5 => new(66, 4, 50, Dorian, [0, 3, 0, 6], 0.25, "bell", false, "bubbles"),     // deep water
        6 => new(70, 4, 53, Major, [0, 5, 3, 4], 0.3, "tone", false, "heart"),         // inside the whale
        7 => new(72, 3, 55, Major, [0, 3, 4, 0], 0.5, "bell", false, "twinkle"),       // nights under the stars
        8 => new(96, 4, 57, Major, [0, 4, 5, 3], 0.45, "pluck", false, "sea"),         // the shore at sunrise
        9 => new(112, 4, 60, Major, [0, 3, 4, 4], 0.55, "tone", true, "none"),         // walking to the city
        10 => new(128, 4, 62, Major, [0, 4, 5, 3], 0.65, "bell", true, "none"),        // joyful end
        _ => throw new ArgumentOutOfRangeException(nameof(scene)),
    };

    public static float[] Compose(int scene)
    {
        var style = StyleOf(scene);
        double beat = 60.0 / style.Bpm, bar = beat * style.BeatsPerBar;
        // Rounds to a multiple of four bars near 44 seconds, so the four-chord progression ends
        // complete where the loop restarts. Scene 1 has bars of 2.857 s: 44 / 2.857 / 4 is 3.85,
        // giving 16 bars or 45.7 s.
        int bars = (int)Math.Round(44 / bar / 4) * 4;
        var synth = new Synth(Rate, bars * bar, 1000 + scene);
        // Scale step to MIDI note, with steps outside the scale moving by octaves. In C major
        // (root 60), step 9 is 60 + 4 + 12 = 76, and step -1 is 60 + 11 - 12 = 59; the double
        // modulo and Floor make negatives work.
        int Note(int degree, int octave = 0)
        {
            int n = style.Scale.Length;
            int d = ((degree % n) + n) % n;
            return style.Root + style.Scale[d] + 12 * (octave + (int)Math.Floor(degree / (double)n));
        }
        int melody = 7;                                     // scale step of the tune, around the upper octave
        for (int b = 0; b < bars; b++)
        {
            double t0 = b * bar;
            int chord = style.Progression[b % style.Progression.Length];
            // Five percent longer than the bar, so neighbouring chords overlap.
            synth.Pad(t0, bar * 1.05, [Note(chord), Note(chord + 2), Note(chord + 4)], scene == 2 ? 0.05 : 0.07);
            for (int k = 0; k < style.BeatsPerBar; k++)
            {
                double t = t0 + k * beat;
                // Only scene 9 gets here on odd beats, so only its bass alternates between root
                // and fifth.
                if (k == 0 || (style.Drums && k == 2) || scene == 9) synth.Bass(t, beat * 0.9, Note(chord, -1) + (k % 2 == 1 ? 7 : 0), 0.28);
                if (style.Drums)
                {
                    if (k % 2 == 0) synth.Kick(t, 0.5);
                    else synth.Snare(t, 0.16);
                    synth.Hat(t + beat / 2, 0.12);
                }
            }
            // the tune: a walk over the scale that lands on chord tones on strong beats; every fourth bar rests at the end
            int steps = style.BeatsPerBar * 2;
            for (int s = 0; s < steps; s++)
            {
                bool strong = s % 2 == 0;
                if (b % 4 == 3 && s >= steps - 2) break;
                // A skipped step also leaves the tune where it was; steps on the beat get 0.25
                // more chance.
                if (synth.Random() > style.MelodyDensity + (strong ? 0.25 : 0)) continue;
                melody += (int)Math.Round((synth.Random() - 0.5) * 4);
                melody = Math.Clamp(melody, 4, 12);
                if (strong && s == 0)
                {
                    // The chord's three notes an octave up; a tie takes the first, so 8 over chord
                    // 0 becomes 7. This comes after the clamp: chord 6 offers 13 at the lowest,
                    // and the next move clamps it back to 12.
                    int[] tones = [chord + 7, chord + 9, chord + 11];
                    melody = tones.MinBy(x => Math.Abs(x - melody));
                }
                double t = t0 + s * beat / 2;
                int midi = Note(melody);
                switch (style.Lead)
                {
                    case "pluck": synth.Pluck(t, midi, 0.32); break;
                    case "bell": synth.Bell(t, midi + 12, 0.12, scene == 7 ? 2.2 : 1.2); break;
                    default: synth.Tone(t, beat * (strong ? 0.95 : 0.45), midi, 0.13); break;
                }
            }
        }
        Atmosphere(synth, style, bars * bar, beat);
        return synth.Normalised(0.8f);
    }

    /// <summary>
    /// A name without a case, such as "none", adds nothing.
    /// </summary>
    private static void Atmosphere(Synth synth, Style style, double length, double beat)
    {
        switch (style.Atmosphere)
        {
            // Stretches the swell so a whole number fits and the loop joins: 45.7 s gives seven
            // swells of 6.53 s.
            case "sea": synth.Swell(0.06, length / Math.Round(length / 7), 0.03, 0.8); break;
            case "storm":
                synth.Swell(0.18, length / Math.Round(length / 5), 0.06, 0.6);
                for (double t = 3; t < length - 1; t += 9 + synth.Random() * 4) synth.Noise(t, 2.5, 0.5, 1.5, 0.02);
                break;
            case "tick":
                for (double t = 0; t < length; t += beat) synth.Hat(t, 0.1);
                break;
            case "bubbles":
                synth.Swell(0.04, length / Math.Round(length / 9), 0.01, 0.5);
                for (double t = 0.5; t < length; t += 0.4 + synth.Random() * 1.6) synth.Bubble(t, 0.1);
                break;
            case "heart":
                // A strong beat and a softer one just after, every two beats; 4/4 bars hold an
                // even count, so the pulse carries over the loop.
                for (double t = 0; t < length; t += beat * 2) { synth.Kick(t, 0.35); synth.Kick(t + beat * 0.45, 0.22); }
                break;
            case "twinkle":
                for (double t = 0.3; t < length; t += 0.7 + synth.Random() * 1.5) synth.Bell(t, 96 + (int)(synth.Random() * 8), 0.03, 0.6);
                break;
        }
    }
}
