namespace Contrail.Desktop.Audio;

/// <summary>
/// The two tunes. Both are whole bars at a tempo whose beat is a whole number of frames, and every note
/// is written onto a wrapping track, so the last bar's tails ring on into the first bar of the repeat.
/// </summary>
internal static class MusicSynth
{
    // C major: C - Am - F - G, one bar each, relaxed.
    private const float MenuBpm = 100f;
    private const int MenuBars = 4;

    // A minor: Am - F - C - G, twice, the lead joining in the second half.
    private const float PlayBpm = 150f;
    private const int PlayBars = 8;

    public static float MenuLength => MenuBars * 4 * 60f / MenuBpm;
    public static float PlayLength => PlayBars * 4 * 60f / PlayBpm;

    public static float[] Menu(int frames)
    {
        var track = new SynthTrack(frames, wraps: true);
        var dry = new SynthTrack(frames, wraps: true);
        var random = new SynthRandom(0x4D454E55);
        float beat = 60f / MenuBpm;
        int beatFrames = SoundSynth.Frames(beat);
        int[][] chords =
        [
            [60, 64, 67], // C
            [57, 60, 64], // Am
            [53, 57, 60], // F
            [55, 59, 62], // G
        ];
        int[] arpeggio = [0, 1, 2, 3, 2, 1, 0, 1];
        for (int bar = 0; bar < MenuBars; bar++)
        {
            int[] chord = chords[bar];
            int barStart = bar * 4 * beatFrames;
            for (int n = 0; n < chord.Length; n++)
                SynthVoices.Pad(track, barStart, beat * 4f - 0.3f, SoundSynth.Midi(chord[n]), 0.16f);

            for (int step = 0; step < 8; step++)
            {
                int pick = arpeggio[step];
                int note = pick < 3 ? chord[pick] + 12 : chord[0] + 24;
                SynthVoices.Pluck(track, barStart + step * beatFrames / 2, beat * 0.9f, SoundSynth.Midi(note), 0.12f, 2200f);
            }

            int root = chord[0] - 24;
            SynthVoices.Bass(dry, barStart, beat * 1.4f, SoundSynth.Midi(root), 0.34f, 500f);
            SynthVoices.Bass(dry, barStart + beatFrames * 3 / 2, beat * 0.45f, SoundSynth.Midi(root), 0.26f, 500f);
            SynthVoices.Bass(dry, barStart + beatFrames * 2, beat * 1.8f, SoundSynth.Midi(root + 7), 0.3f, 500f);

            SynthVoices.Kick(dry, barStart, 0.45f);
            SynthVoices.Kick(dry, barStart + 2 * beatFrames, 0.35f);
            for (int b = 0; b < 4; b++)
                SynthVoices.Hat(dry, barStart + b * beatFrames + beatFrames / 2, 0.1f, open: false, ref random);
        }

        // A four-bar bell tune: (bar, beat, length in beats, note).
        float[,] melody =
        {
            { 0, 0, 1, 76 }, { 0, 1, 1, 79 }, { 0, 2, 1.5f, 81 }, { 0, 3.5f, 0.5f, 79 },
            { 1, 0, 2, 76 }, { 1, 2, 1, 74 }, { 1, 3, 1, 72 },
            { 2, 0, 1, 72 }, { 2, 1, 1, 74 }, { 2, 2, 1, 76 }, { 2, 3, 1, 79 },
            { 3, 0, 2.5f, 74 }, { 3, 3, 1, 71 },
        };
        for (int i = 0; i < melody.GetLength(0); i++)
        {
            int start = (int)((melody[i, 0] * 4 + melody[i, 1]) * beatFrames);
            SynthVoices.Bell(track, start, beat * melody[i, 2] + 0.6f, SoundSynth.Midi((int)melody[i, 3]), 0.22f);
        }

        // Drums and bass stay dry: an echoed kick or bass line muddies the beat.
        SoundSynth.CircularEcho(track.Data, beatFrames * 3 / 4, 0.28f, 3);
        return Mix(track, dry);
    }

    public static float[] Play(int frames)
    {
        var track = new SynthTrack(frames, wraps: true);
        var dry = new SynthTrack(frames, wraps: true);
        var random = new SynthRandom(0x504C4159);
        float beat = 60f / PlayBpm;
        int beatFrames = SoundSynth.Frames(beat);
        int sixteenth = beatFrames / 4;
        int[][] chords =
        [
            [57, 60, 64], // Am
            [53, 57, 60], // F
            [60, 64, 67], // C
            [55, 59, 62], // G
        ];
        for (int bar = 0; bar < PlayBars; bar++)
        {
            int[] chord = chords[bar % 4];
            int barStart = bar * 4 * beatFrames;
            int root = chord[0] - 24;

            for (int b = 0; b < 4; b++)
            {
                int beatStart = barStart + b * beatFrames;
                SynthVoices.Kick(dry, beatStart, 0.55f);
                if (b == 1 || b == 3)
                    SynthVoices.Snare(dry, beatStart, 0.34f, ref random);
                for (int s = 0; s < 4; s++)
                    SynthVoices.Hat(dry, beatStart + s * sixteenth, s == 2 ? 0.11f : 0.06f, open: s == 2 && b == 3, ref random);

                // Driving eighths: root, octave up on the off-beat.
                SynthVoices.Bass(dry, beatStart, beat * 0.42f, SoundSynth.Midi(root), 0.3f, 1100f);
                SynthVoices.Bass(dry, beatStart + beatFrames / 2, beat * 0.42f, SoundSynth.Midi(root + 12), 0.24f, 1100f);
            }

            for (int s = 0; s < 16; s++)
            {
                int pick = s % 4 == 3 ? 1 : s % 3;
                SynthVoices.Pluck(track, barStart + s * sixteenth, beat * 0.35f, SoundSynth.Midi(chord[pick] + 12), 0.07f, 2600f);
            }
            for (int n = 0; n < chord.Length; n++)
                SynthVoices.Pad(track, barStart, beat * 4f - 0.3f, SoundSynth.Midi(chord[n]), 0.07f);
        }

        // Lead over the second four bars: (bar, beat, length in beats, note).
        float[,] lead =
        {
            { 4, 0, 1.5f, 69 }, { 4, 1.5f, 0.5f, 72 }, { 4, 2, 1, 76 }, { 4, 3, 1, 74 },
            { 5, 0, 1.5f, 72 }, { 5, 1.5f, 0.5f, 69 }, { 5, 2, 2, 65 },
            { 6, 0, 1.5f, 67 }, { 6, 1.5f, 0.5f, 72 }, { 6, 2, 1, 76 }, { 6, 3, 1, 79 },
            { 7, 0, 2, 74 }, { 7, 2, 1, 71 }, { 7, 3, 1, 67 },
        };
        for (int i = 0; i < lead.GetLength(0); i++)
        {
            int start = (int)((lead[i, 0] * 4 + lead[i, 1]) * beatFrames);
            SynthVoices.Lead(track, start, beat * lead[i, 2] * 0.9f, SoundSynth.Midi((int)lead[i, 3]), 0.15f);
        }

        SoundSynth.CircularEcho(track.Data, beatFrames * 3 / 4, 0.2f, 2);
        return Mix(track, dry);
    }

    private static float[] Mix(SynthTrack wet, SynthTrack dry)
    {
        float[] mix = wet.Data;
        float[] add = dry.Data;
        for (int i = 0; i < mix.Length; i++)
            mix[i] += add[i];
        return mix;
    }
}
