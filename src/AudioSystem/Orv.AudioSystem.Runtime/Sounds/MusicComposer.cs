/*
 * Renders each music loop by placing notes and drum hits on a fresh Synth, bar by bar. Positions
 * are counted in beats and turned into seconds with the piece's tempo; chords give the harmony and
 * a note list the tune. Most pieces then add an echo, and Finish turns the buffer into the
 * returned samples. That order matters, because the echo repeats only what is already in the
 * buffer. The squad battle and the boss fight share one arrangement, Driving, and differ in tempo,
 * chords, bass range and lead.
 */
namespace Orv.AudioSystem.Runtime.Sounds;

/// <summary>
/// The game's music, composed in code: one loop per place, each a whole number of bars so that it repeats without
/// a seam. The load screen is a slow pad, the turf a laid-back groove, a street mission a boom-bap beat in a minor
/// key, a squad battle a driving four-on-the-floor track, a race a fast major rock-steady, and a boss fight a dark
/// minor march; the shop (the bank, the offers and the gacha) a bright bossa-like lounge.
/// </summary>
internal static class MusicComposer
{
    /// <summary>The length in seconds of a loop of <paramref name="bars"/> bars of four beats.</summary>
    private static float Bars(int bars, float bpm) => bars * 4 * 60f / bpm;

    /// <summary>
    /// These lengths repeat the bar count and tempo written in the composing methods, so a change
    /// to one needs the same change to the other. Four bars at 70 beats per minute give 4 * 4 * 60
    /// / 70, about 13.71 seconds; eight bars at 128 give exactly 15.
    /// </summary>
    public static readonly float LoadScreenSeconds = Bars(4, 70f);
    public static readonly float TurfSeconds = Bars(8, 88f);
    public static readonly float StreetMissionSeconds = Bars(8, 90f);
    public static readonly float SquadBattleSeconds = Bars(8, 128f);
    public static readonly float RaceSeconds = Bars(8, 150f);
    public static readonly float BossSeconds = Bars(8, 140f);
    public static readonly float ShopSeconds = Bars(4, 104f);

    /// <summary>
    /// Shapes are semitone steps above the root. Each starts with 0, and the bass lines rely on
    /// that when they take element 0 of a voiced chord as the root.
    /// </summary>
    private static readonly int[] Major7 = [0, 4, 7, 11];
    private static readonly int[] Minor7 = [0, 3, 7, 10];
    private static readonly int[] Dominant7 = [0, 4, 7, 10];
    private static readonly int[] Major = [0, 4, 7];
    private static readonly int[] Minor = [0, 3, 7];
    private static readonly int[] Sus4 = [0, 5, 7];

    /// <summary>
    /// Root is a MIDI key whose octave has no effect on the sound, because Voiced moves it into the
    /// range each instrument asks for.
    /// </summary>
    private readonly record struct Chord(int Root, int[] Shape)
    {
        /// <summary>The chord's notes from the octave above the root's octave of <paramref name="baseKey"/>.</summary>
        public int[] Voiced(int baseKey)
        {
            // Shifts the root by octaves until it lies in baseKey to baseKey + 11. Root 50 with
            // base 57 becomes 62, and with base 38 it becomes 38, since 50 already equals the
            // upper limit.
            var root = Root;
            while (root < baseKey) root += 12;
            while (root >= baseKey + 12) root -= 12;
            // Only the root is folded, so upper notes may pass the octave: root 62 with Major7
            // gives 62, 66, 69 and 73.
            return Shape.Select(i => root + i).ToArray();
        }
    }

    /// <summary>A note of a melody: start and length in beats from the loop's start, MIDI key.</summary>
    private readonly record struct Note(float Beat, float Beats, int Key);

    public static float[] LoadScreen()
    {
        const float bpm = 70f;
        var beat = 60f / bpm;
        // One chord per bar, and the buffer length follows from the array. Adding a chord
        // lengthens the loop and makes LoadScreenSeconds wrong unless it changes as well.
        Chord[] chords = [new(50, Major7), new(47, Minor7), new(43, Major7), new(45, Sus4)];
        var s = new Synth(chords.Length * 4 * beat);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            var t0 = bar * 4 * beat;
            s.Pad(t0, 4 * beat, c.Voiced(57), 0.5f);
            // A bite of 0 leaves out the bass's overtone, so only a plain sine sounds beneath the
            // pad.
            s.Bass(t0, 3.5f * beat, c.Voiced(38)[0], 0.35f, bite: 0f);
            var notes = c.Voiced(62);
            // Eight half-beat steps up and down the chord, with the fifth step raised an octave.
            // For a four-note chord that step is the top note, in the first bar 73 + 12 = 85. The
            // three-note Sus4 has no index 3, so the remainder turns it into the root, 69 + 12 =
            // 81.
            int[] order = [0, 1, 2, 1, 3 % notes.Length, 2, 1, 2];
            for (var i = 0; i < 8; i++)
                s.Keys(t0 + i * 0.5f * beat, 0.45f * beat, notes[order[i] % notes.Length] + (i == 4 ? 12 : 0), 0.11f, brightness: 0.3f);
        }
        // Comes after the last note so that all bars are echoed. At this tempo the delay of three
        // quarters of a beat is about 0.64 seconds.
        s.Echo(beat * 0.75f, 0.25f);
        return s.Finish(0.7f);
    }

    public static float[] Shop()
    {
        const float bpm = 104f;
        var beat = 60f / bpm;
        Chord[] chords = [new(53, Major7), new(50, Minor7), new(55, Minor7), new(48, Dominant7)];
        var s = new Synth(chords.Length * 4 * beat);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            var t0 = bar * 4 * beat;
            // The keys answer on the off-beats; the bass walks root, fifth and octave.
            foreach (var k in c.Voiced(60))
            {
                s.Keys(t0 + 0.5f * beat, 0.4f * beat, k, 0.1f, 0.6f);
                s.Keys(t0 + 1.5f * beat, 0.9f * beat, k, 0.09f, 0.6f);
                s.Keys(t0 + 3f * beat, 0.4f * beat, k, 0.08f, 0.6f);
            }
            // Base 36 puts the four roots at 41, 38, 43 and 36, so the fifth and octave added
            // below stay in a bass register in each bar.
            var root = c.Voiced(36)[0];
            s.Bass(t0, 1.4f * beat, root, 0.5f);
            s.Bass(t0 + 1.5f * beat, 0.5f * beat, root + 7, 0.38f);
            s.Bass(t0 + 2f * beat, 1.4f * beat, root + 12, 0.42f);
            s.Bass(t0 + 3.5f * beat, 0.5f * beat, root + 7, 0.32f);
            s.Kick(t0, 0.55f);
            s.Kick(t0 + 2f * beat, 0.45f);
            s.Snare(t0 + 1.5f * beat, 0.18f);
            s.Snare(t0 + 3f * beat, 0.22f);
            for (var e = 0; e < 8; e++) s.Hat(t0 + e * 0.5f * beat, e % 2 == 0 ? 0.07f : 0.1f);
            // The two closing notes are picked by bar number, so the tune moves through the chord:
            // the first bar takes notes 0 and 2, the second 1 and 3. The remainder wraps the
            // index, as in the fourth bar, where 3 + 2 becomes 1.
            var top = c.Voiced(72);
            s.Keys(t0 + 2.5f * beat, 0.5f * beat, top[bar % top.Length], 0.16f, 0.8f);
            s.Keys(t0 + 3.5f * beat, 0.45f * beat, top[(bar + 2) % top.Length], 0.13f, 0.8f);
        }
        s.Echo(beat * 0.5f, 0.22f);
        return s.Finish(0.7f);
    }

    public static float[] Turf()
    {
        const float bpm = 88f;
        var beat = 60f / bpm;
        Chord[] chords = [new(48, Major7), new(45, Minor7), new(41, Major7), new(43, Dominant7)];
        const int bars = 8;
        var s = new Synth(bars * 4 * beat);
        // Delay, in beats, of the off-beat eighths: 1.5 becomes 1.66, about 0.11 seconds late at
        // 88 beats per minute. Keys, bass, kick and hat all add it, and one left out would sound
        // beside the others. The melody is placed without it.
        const float swing = 0.16f;
        for (var bar = 0; bar < bars; bar++)
        {
            // Four chords over eight bars, so the progression is played twice.
            var c = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            var voiced = c.Voiced(57);
            foreach (var k in voiced)
            {
                s.Keys(t0, 1.4f * beat, k, 0.13f, 0.4f);
                s.Keys(t0 + 1.5f * beat + swing * beat, 1.8f * beat, k, 0.1f, 0.4f);
            }
            var root = c.Voiced(36)[0];
            s.Bass(t0, 1.4f * beat, root, 0.55f);
            s.Bass(t0 + (1.5f + swing) * beat, 0.45f * beat, root + 7, 0.4f);
            s.Bass(t0 + 2f * beat, 1.5f * beat, root, 0.5f);
            s.Bass(t0 + (3.5f + swing) * beat, 0.45f * beat, root + 12, 0.35f);
            s.Kick(t0, 0.8f);
            s.Kick(t0 + (1.5f + swing) * beat, 0.45f);
            s.Kick(t0 + 2f * beat, 0.7f);
            s.Snare(t0 + beat, 0.35f);
            s.Snare(t0 + 3f * beat, 0.35f);
            for (var e = 0; e < 8; e++) s.Hat(t0 + (e * 0.5f + (e % 2 == 1 ? swing : 0f)) * beat, e % 2 == 0 ? 0.1f : 0.06f);
        }
        // Beats count from the start of the loop, so beat 9 is the second beat of the third bar.
        // The last note ends on beat 32, exactly the loop's end; anything later would wrap round
        // to the start.
        Note[] melody =
        [
            new(9, 0.5f, 76), new(9.5f, 0.5f, 74), new(10, 1.5f, 72),
            new(16, 1, 76), new(17.5f, 0.5f, 79), new(18, 1.5f, 81),
            new(20, 1, 79), new(21, 0.5f, 76), new(21.5f, 2, 74),
            new(24, 0.5f, 72), new(24.5f, 0.5f, 74), new(25, 1, 76), new(26, 1, 79), new(27, 0.5f, 76),
            new(28, 2, 74), new(30, 2, 72),
        ];
        foreach (var n in melody) s.Keys(n.Beat * beat, n.Beats * beat * 0.9f, n.Key, 0.2f, 0.7f);
        s.Echo(beat * 0.75f, 0.2f);
        return s.Finish();
    }

    public static float[] StreetMission()
    {
        const float bpm = 90f;
        var beat = 60f / bpm;
        Chord[] chords = [new(45, Minor7), new(45, Minor7), new(41, Major7), new(40, Dominant7)];
        const int bars = 8;
        var s = new Synth(bars * 4 * beat);
        for (var bar = 0; bar < bars; bar++)
        {
            var c = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            foreach (var k in c.Voiced(57))
            {
                s.Keys(t0, 0.4f * beat, k, 0.12f, 0.9f);
                s.Keys(t0 + 1.5f * beat, 0.4f * beat, k, 0.09f, 0.9f);
            }
            // Base 33 gives the roots 33, 33, 41 and 40; the offsets below are semitones above
            // them.
            var root = c.Voiced(33)[0];
            s.Bass(t0, 0.7f * beat, root, 0.6f, 0.5f);
            s.Bass(t0 + 0.75f * beat, 0.25f * beat, root, 0.45f, 0.5f);
            s.Bass(t0 + 1.5f * beat, 0.5f * beat, root + 12, 0.4f, 0.5f);
            s.Bass(t0 + 2.5f * beat, 0.5f * beat, root + 7, 0.45f, 0.5f);
            s.Bass(t0 + 3.5f * beat, 0.4f * beat, root + 10, 0.4f, 0.5f);
            s.Kick(t0, 0.9f);
            s.Kick(t0 + 0.75f * beat, 0.6f);
            s.Kick(t0 + 2.25f * beat, 0.75f);
            s.Snare(t0 + beat, 0.6f);
            s.Snare(t0 + 3f * beat, 0.6f);
            for (var e = 0; e < 8; e++) s.Hat(t0 + e * 0.5f * beat, e % 2 == 0 ? 0.12f : 0.07f);
            s.Hat(t0 + 3.75f * beat, 0.06f);
        }
        // Beats 8 to 16 hold no notes, leaving the third and fourth bars to the beat alone. In the
        // last bar, 71 and 68 are the fifth and third of the chord on 40, and 69 leads back to the
        // opening chord's root.
        Note[] melody =
        [
            new(0, 0.5f, 69), new(0.5f, 0.5f, 72), new(1, 1, 74), new(2.5f, 0.5f, 72), new(3, 1, 69),
            new(4, 1.5f, 76), new(5.5f, 0.5f, 74), new(6, 1, 72), new(7, 1, 69),
            new(16, 0.5f, 81), new(16.5f, 0.5f, 79), new(17, 1, 76), new(18.5f, 0.5f, 74), new(19, 1, 76),
            new(20, 0.5f, 79), new(20.5f, 0.5f, 76), new(21, 1, 74), new(22, 2, 72),
            new(24, 0.5f, 69), new(24.5f, 0.5f, 72), new(25, 1, 74), new(26.5f, 0.5f, 76), new(27, 1, 74),
            new(28, 1, 71), new(29, 1, 68), new(30, 2, 69),
        ];
        foreach (var n in melody) s.Pluck(n.Beat * beat, n.Beats * beat * 0.9f, n.Key, 0.3f, 4f);
        s.Echo(beat * 0.5f, 0.18f);
        return s.Finish();
    }

    /// <summary>
    /// The tempo must agree with SquadBattleSeconds. The lead enters at beat 16, so the first four
    /// bars are accompaniment only.
    /// </summary>
    public static float[] SquadBattle() => Driving(128f, [new(40, Minor), new(36, Major), new(43, Major), new(38, Major)], 28,
    [
        new(16, 1, 76), new(17, 0.5f, 79), new(17.5f, 0.5f, 78), new(18, 2, 76),
        new(20, 1, 72), new(21, 1, 74), new(22, 2, 79),
        new(24, 1, 83), new(25, 0.5f, 81), new(25.5f, 0.5f, 79), new(26, 2, 78),
        new(28, 1, 79), new(29, 1, 78), new(30, 2, 76),
    ]);

    /// <summary>
    /// Same arrangement, with the bass folded into 26 to 37. The closing 73 is the major third of
    /// the chord on 45, one semitone below the 74 that is the first chord's root.
    /// </summary>
    public static float[] Boss() => Driving(140f, [new(38, Minor), new(34, Major), new(43, Minor), new(45, Major)], 26,
    [
        new(16, 1.5f, 74), new(17.5f, 0.5f, 77), new(18, 2, 76),
        new(20, 1, 74), new(21, 1, 70), new(22, 2, 69),
        new(24, 1.5f, 74), new(25.5f, 0.5f, 77), new(26, 1, 81), new(27, 1, 79),
        new(28, 2, 76), new(30, 2, 73),
    ]);

    /// <summary>Four on the floor, eighth-note bass, sixteenth arpeggios and a lead over the second half.</summary>
    private static float[] Driving(float bpm, Chord[] chords, int bassBase, Note[] lead)
    {
        var beat = 60f / bpm;
        const int bars = 8;
        var s = new Synth(bars * 4 * beat);
        for (var bar = 0; bar < bars; bar++)
        {
            var c = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            s.Pad(t0, 4 * beat, c.Voiced(52), 0.3f);
            var root = c.Voiced(bassBase)[0];
            // The eighth note of each bar jumps up an octave, leading into the next bar.
            for (var e = 0; e < 8; e++) s.Bass(t0 + e * 0.5f * beat, 0.42f * beat, root + (e == 7 ? 12 : 0), e % 2 == 0 ? 0.5f : 0.38f, 0.7f);
            var arp = c.Voiced(64);
            // Steps through root, third, fifth, third. The seventh and fifteenth sixteenths go up
            // an octave, so the squad battle's first bar begins 64, 67, 71, 67, 64, 67, 83, 67.
            int[] order = [0, 1, 2, 1];
            for (var x = 0; x < 16; x++)
                s.Pluck(t0 + x * 0.25f * beat, 0.2f * beat, arp[order[x % 4] % arp.Length] + (x % 8 == 6 ? 12 : 0), x % 4 == 0 ? 0.12f : 0.08f, 14f);
            for (var q = 0; q < 4; q++) s.Kick(t0 + q * beat, 0.85f);
            s.Snare(t0 + beat, 0.55f);
            s.Snare(t0 + 3f * beat, 0.55f);
            // An extra hit closes the fourth and eighth bars, marking the halfway point and the
            // return to the start.
            if (bar % 4 == 3) s.Snare(t0 + 3.5f * beat, 0.35f);
            for (var x = 0; x < 16; x++) s.Hat(t0 + x * 0.25f * beat, x % 2 == 1 ? 0.09f : 0.04f);
        }
        foreach (var n in lead) s.Pluck(n.Beat * beat, n.Beats * beat * 0.95f, n.Key, 0.28f, 2.5f);
        s.Echo(beat * 0.75f, 0.15f);
        return s.Finish();
    }

    public static float[] Race()
    {
        const float bpm = 150f;
        var beat = 60f / bpm;
        Chord[] chords = [new(43, Major), new(41, Major), new(36, Major), new(43, Major)];
        const int bars = 8;
        var s = new Synth(bars * 4 * beat);
        for (var bar = 0; bar < bars; bar++)
        {
            var c = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            var root = c.Voiced(31)[0];
            for (var e = 0; e < 8; e++) s.Bass(t0 + e * 0.5f * beat, 0.4f * beat, root + (e % 2 == 1 ? 12 : 0), 0.45f, 0.6f);
            // Chords fall only between the beats, at 0.5, 1.5, 2.5 and 3.5, while the bass
            // alternates root and octave on the eighths.
            for (var off = 0; off < 4; off++)
                foreach (var k in c.Voiced(60))
                    s.Keys(t0 + (off + 0.5f) * beat, 0.3f * beat, k, 0.09f, 1f);
            s.Kick(t0, 0.9f);
            s.Kick(t0 + 1.5f * beat, 0.6f);
            s.Kick(t0 + 2f * beat, 0.85f);
            s.Snare(t0 + beat, 0.55f);
            s.Snare(t0 + 3f * beat, 0.55f);
            // Off-beat hats are louder and three times as long, 0.12 against 0.04 seconds, so they
            // ring where the others tick.
            for (var e = 0; e < 8; e++) s.Hat(t0 + e * 0.5f * beat, e % 2 == 1 ? 0.1f : 0.05f, e % 2 == 1 ? 0.12f : 0.04f);
        }
        Note[] melody =
        [
            new(0, 0.5f, 79), new(0.5f, 0.5f, 81), new(1, 1, 83), new(2, 0.5f, 81), new(2.5f, 1.5f, 79),
            new(4, 0.5f, 77), new(4.5f, 0.5f, 79), new(5, 1, 81), new(6, 2, 77),
            new(8, 0.5f, 76), new(8.5f, 0.5f, 79), new(9, 1, 84), new(10, 1, 83), new(11, 1, 81),
            new(12, 3, 79),
            new(16, 0.5f, 86), new(16.5f, 0.5f, 84), new(17, 1, 83), new(18, 1, 81), new(19, 1, 79),
            new(20, 0.5f, 77), new(20.5f, 0.5f, 79), new(21, 1, 81), new(22, 2, 77),
            new(24, 0.5f, 76), new(24.5f, 0.5f, 77), new(25, 1, 79), new(26, 1, 84), new(27, 1, 86),
            new(28, 4, 83),
        ];
        // The tune is the last layer; this piece goes to Finish without an echo.
        foreach (var n in melody) s.Pluck(n.Beat * beat, n.Beats * beat * 0.9f, n.Key, 0.26f, 3f);
        return s.Finish();
    }
}
