namespace ContentBuilder.Audio;

/// <summary>Speaks a text with espeak-ng into a WAV file.</summary>
internal static class Speech
{
    /// <summary>espeak-ng voice per story language.</summary>
    public static string Voice(string language) => language switch
    {
        "ko" => "ko",
        "en" => "en-us",
        "es" => "es",
        "fr" => "fr-fr",
        "de" => "de",
        _ => throw new BuildException($"no voice for language '{language}'"),
    };

    /// <summary>Speaks slowly and a little high, for young listeners.</summary>
    public static void Speak(string language, string text, string wavPath)
    {
        ProcessRunner.Run("espeak-ng", ["-v", Voice(language), "-s", "140", "-p", "60", "-g", "4", "-w", wavPath, "--", text]);
        if (WavFile.Duration(wavPath) <= 0.1) throw new BuildException($"espeak-ng made no speech for '{text}'");
    }
}
