namespace Pelko.Desktop.Audio;

/// <summary>
/// The app's mix, the same for the speakers and the recording: every voice at its gain from its own start, the
/// music (the voices that loop) lowered while any other sound plays, and the sum kept under full scale by a
/// limiter, which puts the mix <see cref="Limiter.LookAheadFrames"/> behind the voices. One mixer per output, used
/// from one thread at a time.
/// </summary>
internal sealed class AudioMixer
{
    public const int SampleRate = 44100;

    private readonly MusicDucking _ducking = new();
    private readonly Limiter _limiter = new();
    private int[] _front = [];
    private int[] _music = [];
    private bool[] _voiced = [];

    /// <summary>
    /// Mixes <paramref name="voices"/> over the output frames from <paramref name="fromFrame"/> and gives the limited
    /// mix, a look-ahead late, into <paramref name="into"/> (interleaved stereo, two samples a frame).
    /// </summary>
    public void Mix(IReadOnlyList<MixVoice> voices, long fromFrame, Span<short> into)
    {
        var frames = into.Length / 2;
        if (_front.Length < frames * 2)
        {
            _front = new int[frames * 2];
            _music = new int[frames * 2];
            _voiced = new bool[frames];
        }
        var front = _front.AsSpan(0, frames * 2);
        var music = _music.AsSpan(0, frames * 2);
        var voiced = _voiced.AsSpan(0, frames);
        Sum(voices, fromFrame, front, music, voiced);
        for (var i = 0; i < frames; i++)
        {
            var gain = _ducking.Next(voiced[i]);
            front[i * 2] += (int)(music[i * 2] * gain);
            front[(i * 2) + 1] += (int)(music[(i * 2) + 1] * gain);
        }
        _limiter.Process(front, into);
    }

    /// <summary>Lets the last frames out of the limiter: the mix of silence after what was mixed.</summary>
    public void Flush(Span<short> into)
    {
        var silence = new int[into.Length];
        _limiter.Process(silence, into);
    }

    /// <summary>
    /// Adds the voices over the frames from <paramref name="fromFrame"/>, replacing what the buffers held: the
    /// looping ones into <paramref name="music"/>, the others into <paramref name="front"/>, marking in
    /// <paramref name="voiced"/> the frames where one of those sounds. A voice sounds from its start frame to the end
    /// of its clip, or on and on when it loops; of a clip still being decoded, only the frames decoded so far.
    /// </summary>
    public static void Sum(IReadOnlyList<MixVoice> voices, long fromFrame, Span<int> front, Span<int> music, Span<bool> voiced)
    {
        var frames = voiced.Length;
        front.Clear();
        music.Clear();
        voiced.Clear();
        foreach (var voice in voices)
        {
            // The count first: frames below it are in whichever array the decoder has published since.
            var decoded = voice.Clip.FrameCount;
            var samples = voice.Clip.Samples;
            var length = voice.Clip.IsComplete ? decoded : int.MaxValue;
            if (length == 0 || voice.Gain <= 0) continue;
            var into = voice.Loop ? music : front;
            var gain = (int)MathF.Round(Math.Min(voice.Gain, 1) * 32768);
            for (var i = 0; i < frames; i++)
            {
                var position = fromFrame + i - voice.StartFrame;
                if (position < 0) continue;
                if (position >= length)
                {
                    if (!voice.Loop) break;
                    position %= length;
                }
                if (!voice.Loop) voiced[i] = true;
                if (position >= decoded) continue;
                var s = (int)position * 2;
                into[i * 2] += samples[s] * gain >> 15;
                into[(i * 2) + 1] += samples[s + 1] * gain >> 15;
            }
        }
    }
}
