/*
 * Synthesises the game's sound effects and two music loops in code and writes them as WAV files
 * with a list of their hashes. Build goes through the table of clips and hands each recipe to
 * Render, which runs it, finishes the track and encodes it. A recipe creates its own Track, layers
 * voices on it at given start times and returns it, so no recipe depends on another having run.
 * Within a recipe order matters at the end: the echo comes after the voices it repeats, and the
 * music is folded into a loop last. Times are in seconds and pitches in hertz, mostly through N.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tallyburst.Tools.SoundSynth;

/// <summary>Every clip of the game, each a small recipe of voices.</summary>
public static class Clips
{
    /// <summary>
    /// Relative to the root given to Build. The same text goes into the hash list and the returned
    /// paths, hence the forward slashes.
    /// </summary>
    public const string AudioFolder = "src/Game/Assets/Game/GameRes/Audios";
    /// <summary>
    /// Also relative to the root, but outside the audio folder, so the list does not lie among the
    /// clips.
    /// </summary>
    public const string HashFile = "content/sounds/hashes.txt";

    /// <summary>Frequency of a MIDI note (60 = middle C).</summary>
    public static double N(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>File name, whether it is a music loop, and its recipe.</summary>
    public static readonly (string File, bool Loop, Func<Track> Make)[] All =
    [
        ("snd_ui_click.wav", false, UiClick),
        ("snd_game_num_click.wav", false, NumClick),
        ("snd_game_num_clear.wav", false, NumClear),
        ("snd_game_row_clear.wav", false, RowClear),
        ("snd_game_win.wav", false, () => Fanfare(1.9, 72, false)),
        ("snd_stage_win.wav", false, () => Fanfare(2.5, 74, true)),
        ("snd_stage_clear.wav", false, () => Fanfare(2.2, 67, true)),
        ("snd_tool_hint.wav", false, Hint),
        ("snd_tool_swap.wav", false, Swap),
        ("snd_tool_undo.wav", false, Undo),
        ("snd_stone_break.wav", false, StoneBreak),
        ("snd_bubble_appear.wav", false, BubbleAppear),
        ("snd_bubble_collect.wav", false, BubblePop),
        ("snd_game_fail.wav", false, Fail),
        ("snd_target_complete.wav", false, TargetComplete),
        ("snd_open_level_box.wav", false, OpenBox),
        ("snd_game_shell.wav", false, Shell),
        ("snd_num_collapse.wav", false, Collapse),
        ("snd_ladybird_fly.wav", false, LadybirdFly),
        ("snd_ladybird_collect.wav", false, LadybirdCollect),
        ("snd_bluecan_freeze.wav", false, Freeze),
        ("snd_flower_open.wav", false, FlowerOpen),
        ("snd_grasscurtain.wav", false, GrassCurtain),
        ("snd_cloud_disapper.wav", false, CloudGone),
        ("snd_litted.wav", false, Lit),
        ("snd_fly.wav", false, Fly),
        ("snd_bottle_collect.wav", false, Bottle),
        ("snd_mole.wav", false, Mole),
        ("sound_piggy_break.wav", false, PiggyBreak),
        ("snd_num_blocked.wav", false, Blocked),
        ("snd_tool_hammer.wav", false, Hammer),
        ("snd_coin.wav", false, Coin),
        ("snd_reward.wav", false, Reward),
        ("snd_star.wav", false, Star),
        ("snd_popup_open.wav", false, PopupOpen),
        ("snd_popup_close.wav", false, PopupClose),
        ("snd_background.wav", true, () => Music(false)),
        ("snd_background_home.wav", true, () => Music(true)),
    ];

    /// <summary>
    /// Turns one recipe into the bytes of a WAV file without touching the disk. The loop flag must
    /// match the recipe: it decides both the ends and the level.
    /// </summary>
    public static byte[] Render(Func<Track> make, bool loop)
    {
        var t = make();
        // A loop's end runs straight into its start, so a fade there would be heard as a dip at
        // every repeat.
        if (!loop) t.FadeEnds();
        // Levelling comes after the fade, on the samples that are really written. The gains inside
        // a recipe therefore set the balance between its voices rather than the clip's final
        // loudness.
        t.Normalise(loop ? 0.62 : 0.85);
        return Wav.Encode(t.Samples, Track.Rate);
    }

    /// <summary>
    /// Renders and overwrites every clip in the table, then the hash list. Returns the clips' paths
    /// relative to the root, in the order written and without the hash list. A file whose entry has
    /// left the table is not deleted.
    /// </summary>
    public static IReadOnlyList<string> Build(string root)
    {
        var folder = Path.Combine(root, AudioFolder);
        Directory.CreateDirectory(folder);
        var outputs = new List<string>();
        var sb = new StringBuilder();
        // Ordinal order keeps the hash list the same whatever the table's order or the machine's
        // culture; "sound_piggy_break.wav" comes after all the "snd_" names because 'o' follows
        // 'n'.
        foreach (var (file, loop, make) in All.OrderBy(c => c.File, StringComparer.Ordinal))
        {
            var bytes = Render(make, loop);
            File.WriteAllBytes(Path.Combine(folder, file), bytes);
            // Joined by hand, not with Path.Combine, so that the listed path has the same
            // separator on every system.
            var rel = AudioFolder + "/" + file;
            outputs.Add(rel);
            // Hash, two spaces, path: the layout sha256sum uses. The fixed '\n' keeps the list
            // identical on systems with another line ending.
            sb.Append(Convert.ToHexStringLower(SHA256.HashData(bytes))).Append("  ").Append(rel).Append('\n');
        }
        var hashPath = Path.Combine(root, HashFile);
        Directory.CreateDirectory(Path.GetDirectoryName(hashPath)!);
        // Written only after all clips: if a recipe or a write throws, the previous list stays
        // while some clips are already new.
        File.WriteAllText(hashPath, sb.ToString());
        return outputs;
    }

    private static Track UiClick()
    {
        var t = new Track(0.09);
        t.Tone(0, 0.07, 1100, 700, 0.8, Wave.Sine, 0.001, 0.02);
        t.Hiss(0, 0.015, 6000, 3000, 1500, 0.25, 1, 0.0005, 0.005);
        return t;
    }

    /// <summary>
    /// N(84) is 440 × 2^(15/12), about 1047 Hz; the short falling chirp on top sharpens the start.
    /// </summary>
    private static Track NumClick()
    {
        var t = new Track(0.12);
        t.Mallet(0, N(84), 0.11, 0.8);
        t.Tone(0, 0.03, 2400, 1800, 0.2, Wave.Triangle, 0.0005, 0.01);
        return t;
    }

    /// <summary>
    /// Two bells seven semitones (a fifth) apart. The later one ends at 0.07 + 0.4 = 0.47 s, inside
    /// the 0.5 s track.
    /// </summary>
    private static Track NumClear()
    {
        var t = new Track(0.5);
        t.Bell(0, N(88), 0.45, 0.5);
        t.Bell(0.07, N(95), 0.4, 0.45);
        t.Hiss(0, 0.2, 9000, 6000, 4000, 0.06, 2, 0.01, 0.08);
        return t;
    }

    private static Track RowClear()
    {
        var t = new Track(0.95);
        int[] notes = [76, 79, 83, 86, 88, 91];
        // Six bells 60 ms apart: the last starts at 0.3 s and ends at 0.85 s, which leaves 0.1 s
        // of the track for the echo.
        for (int i = 0; i < notes.Length; i++) t.Bell(i * 0.06, N(notes[i]), 0.55, 0.36);
        t.Hiss(0, 0.6, 2000, 10000, 1500, 0.08, 3, 0.05, 0.25);
        t.Echo(0.11, 0.25, 2);
        return t;
    }

    /// <summary>
    /// Shared by three clips. The length stretches only the closing chord, the root is a MIDI note
    /// that moves everything, and big adds a run of high bells.
    /// </summary>
    private static Track Fanfare(double length, int root, bool big)
    {
        var t = new Track(length);
        // Semitones above the root, a major chord with its octave: root 72 gives 72, 76, 79, 84.
        int[] arp = [0, 4, 7, 12];
        for (int i = 0; i < arp.Length; i++)
        {
            t.Tone(i * 0.12, 0.3, N(root + arp[i]), N(root + arp[i]), 0.4, Wave.Square, 0.005, 0.12);
            t.Bell(i * 0.12, N(root + 12 + arp[i]), 0.35, 0.18);
        }
        // The chord enters just after the last arpeggio step: 4 × 0.12 + 0.02 = 0.5 s.
        double chordAt = arp.Length * 0.12 + 0.02;
        // The chord fills the rest but for 50 ms: 1.35 s of a 1.9 s clip. A length of 0.55 s or
        // less would leave nothing to hold.
        double hold = length - chordAt - 0.05;
        foreach (var iv in new[] { 0, 4, 7, 12 })
            t.Tone(chordAt, hold, N(root + iv), N(root + iv), 0.22, Wave.Triangle, 0.02, hold * 0.5, 0.004, 5);
        t.Tone(chordAt, hold, N(root - 12), N(root - 12), 0.3, Wave.Sine, 0.01, hold * 0.4);
        // Runs the arpeggio twice, two octaves up. The last bell starts at 0.5 + 0.05 + 7 × 0.09 =
        // 1.18 s and ends at 1.68 s, so a big fanfare needs at least that length.
        if (big)
            for (int i = 0; i < 8; i++) t.Bell(chordAt + 0.05 + i * 0.09, N(root + 24 + arp[i % 4]), 0.5, 0.09);
        t.Hiss(chordAt, 0.5, 8000, 4000, 3000, 0.08, 4, 0.002, 0.15);
        t.Echo(0.13, 0.2, 2);
        return t;
    }

    private static Track Hint()
    {
        var t = new Track(0.75);
        // Climbs in whole tones from 84 to 96; the last bell ends at 0.7 s of 0.75.
        for (int i = 0; i < 7; i++) t.Bell(i * 0.05, N(84 + i * 2), 0.4, 0.22);
        t.Tone(0, 0.5, 600, 1800, 0.1, Wave.Sine, 0.05, 0.2, 0.01, 9);
        t.Echo(0.09, 0.3, 2);
        return t;
    }

    private static Track Swap()
    {
        var t = new Track(0.5);
        t.Hiss(0, 0.35, 500, 5000, 300, 0.5, 5, 0.12, 0);
        // The two glides mirror each other, 76 up to 83 and back, and the second starts at 0.2 s,
        // just as the first ends.
        t.Tone(0.05, 0.15, N(76), N(83), 0.3, Wave.Triangle, 0.005, 0.08);
        t.Tone(0.2, 0.2, N(83), N(76), 0.3, Wave.Triangle, 0.005, 0.1);
        return t;
    }

    private static Track Undo()
    {
        var t = new Track(0.45);
        t.Tone(0, 0.35, 1300, 420, 0.5, Wave.Triangle, 0.01, 0.18);
        t.Hiss(0, 0.3, 5000, 600, 300, 0.25, 6, 0.04, 0.1);
        return t;
    }

    private static Track StoneBreak()
    {
        var t = new Track(0.6);
        t.Hiss(0, 0.5, 3000, 400, 80, 0.9, 7, 0.001, 0.09);
        t.Tone(0, 0.25, 140, 60, 0.7, Wave.Sine, 0.002, 0.08);
        // Five small bursts after the main crack, from 0.08 to 0.32 s, each with its own number
        // from 20 to 24.
        for (int i = 0; i < 5; i++) t.Hiss(0.08 + i * 0.06, 0.04, 5000, 3000, 1200, 0.25, 20u + (uint)i, 0.001, 0.01);
        return t;
    }

    private static Track BubbleAppear()
    {
        var t = new Track(0.3);
        t.Tone(0, 0.22, 260, 820, 0.7, Wave.Sine, 0.01, 0.1);
        t.Tone(0.03, 0.18, 520, 1400, 0.15, Wave.Sine, 0.01, 0.06);
        return t;
    }

    private static Track BubblePop()
    {
        var t = new Track(0.25);
        t.Hiss(0, 0.03, 8000, 3000, 800, 0.6, 8, 0.0005, 0.008);
        t.Tone(0.005, 0.12, 900, 1900, 0.5, Wave.Sine, 0.002, 0.04);
        t.Bell(0.03, N(96), 0.2, 0.15);
        return t;
    }

    private static Track Fail()
    {
        var t = new Track(1.5);
        int[] notes = [67, 64, 60];
        for (int i = 0; i < notes.Length; i++)
        {
            // The last note starts at 0.6 s and its 0.9 s reach exactly the end of the 1.5 s
            // track, so lengthen both together.
            double d = i == 2 ? 0.9 : 0.3;
            // Only the last note bends, down 3 %, from about 262 to 254 Hz; the voice an octave
            // below holds its pitch, so the two drift apart.
            t.Tone(i * 0.3, d, N(notes[i]), N(notes[i]) * (i == 2 ? 0.97 : 1), 0.45, Wave.Triangle, 0.01, d * 0.6, 0.006, 5);
            t.Tone(i * 0.3, d, N(notes[i] - 12), N(notes[i] - 12), 0.25, Wave.Sine, 0.01, d * 0.6);
        }
        return t;
    }

    private static Track TargetComplete()
    {
        var t = new Track(0.7);
        t.Bell(0, N(84), 0.5, 0.4);
        t.Bell(0.12, N(91), 0.55, 0.45);
        t.Hiss(0.1, 0.3, 10000, 7000, 5000, 0.06, 9, 0.02, 0.1);
        return t;
    }

    private static Track OpenBox()
    {
        var t = new Track(1.3);
        t.Tone(0, 0.25, 180, 240, 0.25, Wave.Saw, 0.02, 0.1, 0.03, 22);
        t.Hiss(0.22, 0.15, 2500, 1000, 300, 0.3, 10, 0.002, 0.05);
        // Each pair is a step number and a note; the step sets the start, 70 ms apart from 0.3 s,
        // once the lid's noise has begun.
        foreach (var (i, n) in new[] { (0, 72), (1, 76), (2, 79), (3, 84), (4, 88) }) t.Bell(0.3 + i * 0.07, N(n), 0.8, 0.25);
        t.Hiss(0.3, 0.8, 9000, 6000, 4000, 0.07, 11, 0.05, 0.3);
        t.Echo(0.12, 0.25, 2);
        return t;
    }

    private static Track Shell()
    {
        var t = new Track(0.3);
        t.Mallet(0, N(67), 0.12, 0.6);
        t.Mallet(0.09, N(72), 0.16, 0.55);
        t.Hiss(0, 0.02, 4000, 2000, 800, 0.2, 12, 0.0005, 0.005);
        return t;
    }

    private static Track Collapse()
    {
        var t = new Track(0.16);
        t.Mallet(0, N(79), 0.14, 0.6);
        t.Tone(0, 0.1, 800, 400, 0.2, Wave.Sine, 0.002, 0.03);
        return t;
    }

    private static Track LadybirdFly()
    {
        var t = new Track(0.8);
        // The buzz and the hiss below share the start, the length and the closing 32; change them
        // together to keep the two matched.
        t.Tone(0, 0.75, 190, 260, 0.35, Wave.Saw, 0.05, 0, 0.05, 32);
        t.Hiss(0, 0.75, 1800, 2600, 400, 0.25, 13, 0.08, 0, 32);
        return t;
    }

    private static Track LadybirdCollect()
    {
        var t = new Track(0.45);
        t.Tone(0, 0.1, N(79), N(79), 0.45, Wave.Square, 0.003, 0.05);
        t.Tone(0.1, 0.25, N(86), N(86), 0.45, Wave.Square, 0.003, 0.1);
        t.Bell(0.1, N(98), 0.3, 0.1);
        return t;
    }

    private static Track Freeze()
    {
        var t = new Track(0.9);
        // Steps of five semitones wrapped within an octave scatter the notes instead of climbing:
        // 93, 98, 103, 96, 101, 94.
        for (int i = 0; i < 6; i++) t.Bell(i * 0.035, N(93 + (i * 5) % 12), 0.6, 0.16);
        t.Hiss(0, 0.8, 12000, 8000, 5000, 0.25, 14, 0.02, 0.25);
        t.Tone(0, 0.4, 2200, 1500, 0.06, Wave.Sine, 0.01, 0.15);
        return t;
    }

    private static Track FlowerOpen()
    {
        var t = new Track(0.95);
        // A G major chord over two octaves, plucked from the bottom up.
        int[] harp = [67, 71, 74, 79, 83, 86];
        for (int i = 0; i < harp.Length; i++) t.Pluck(i * 0.06, N(harp[i]), 0.6, 0.4, 30u + (uint)i);
        t.Echo(0.1, 0.25, 2);
        return t;
    }

    private static Track GrassCurtain()
    {
        var t = new Track(0.55);
        t.Hiss(0, 0.5, 3500, 2200, 700, 0.7, 15, 0.05, 0, 18);
        return t;
    }

    private static Track CloudGone()
    {
        var t = new Track(0.7);
        t.Hiss(0, 0.6, 800, 4000, 300, 0.5, 16, 0.1, 0.3);
        t.Bell(0.15, N(88), 0.5, 0.2);
        t.Bell(0.22, N(93), 0.45, 0.15);
        return t;
    }

    private static Track Lit()
    {
        var t = new Track(0.35);
        t.Tone(0, 0.3, N(88), N(88), 0.4, Wave.Sine, 0.002, 0.1);
        // Twelve semitones up is double the frequency; this quieter overtone has the shorter final
        // time, 0.06 against 0.1.
        t.Tone(0, 0.3, N(100), N(100), 0.12, Wave.Sine, 0.002, 0.06);
        return t;
    }

    private static Track Fly()
    {
        var t = new Track(0.4);
        t.Hiss(0, 0.35, 600, 6000, 400, 0.6, 17, 0.15, 0);
        t.Tone(0.05, 0.3, 500, 1400, 0.08, Wave.Sine, 0.05, 0.1);
        return t;
    }

    private static Track Bottle()
    {
        var t = new Track(0.45);
        t.Bell(0, N(91), 0.3, 0.35);
        t.Bell(0.02, N(96), 0.25, 0.2);
        t.Tone(0.12, 0.18, 320, 620, 0.35, Wave.Sine, 0.01, 0.08);
        return t;
    }

    private static Track Mole()
    {
        var t = new Track(0.55);
        t.Tone(0, 0.5, 180, 520, 0.6, Wave.Sine, 0.01, 0.2, 0.12, 12);
        t.Hiss(0, 0.1, 1500, 600, 100, 0.3, 18, 0.005, 0.03);
        return t;
    }

    private static Track PiggyBreak()
    {
        var t = new Track(1.3);
        t.Hiss(0, 0.35, 6000, 1500, 600, 0.8, 19, 0.001, 0.08);
        t.Tone(0, 0.2, 220, 90, 0.4, Wave.Sine, 0.002, 0.06);
        // Cycles through three notes, 93, 97, 101, and ends on 93; the last bell stops at 1.21 s
        // of 1.3.
        for (int i = 0; i < 7; i++) t.Bell(0.2 + i * 0.11, N(93 + (i % 3) * 4), 0.35, 0.2);
        t.Echo(0.1, 0.2, 2);
        return t;
    }

    private static Track Blocked()
    {
        var t = new Track(0.32);
        t.Tone(0, 0.12, 220, 200, 0.45, Wave.Square, 0.004, 0.06);
        // Starts 30 ms after the first buzz ends and lies lower, so two separate falling notes are
        // heard.
        t.Tone(0.15, 0.14, 196, 180, 0.45, Wave.Square, 0.004, 0.06);
        return t;
    }

    private static Track Hammer()
    {
        var t = new Track(0.5);
        t.Tone(0, 0.2, 160, 70, 0.8, Wave.Sine, 0.001, 0.06);
        t.Hiss(0, 0.12, 4000, 1200, 300, 0.5, 21, 0.001, 0.03);
        t.Bell(0.01, N(79), 0.3, 0.15);
        return t;
    }

    private static Track Coin()
    {
        var t = new Track(0.4);
        t.Tone(0, 0.08, N(88), N(88), 0.35, Wave.Square, 0.002, 0.04);
        // Starts 10 ms before the first note ends, which leaves no gap in the jump from 88 to 95.
        t.Tone(0.07, 0.3, N(95), N(95), 0.35, Wave.Square, 0.002, 0.1);
        return t;
    }

    private static Track Reward()
    {
        var t = new Track(1.1);
        foreach (var (i, n) in new[] { (0, 72), (1, 76), (2, 79), (3, 84) }) t.Bell(i * 0.08, N(n), 0.8, 0.28);
        t.Hiss(0.2, 0.7, 10000, 7000, 5000, 0.06, 22, 0.05, 0.3);
        t.Echo(0.12, 0.25, 2);
        return t;
    }

    private static Track Star()
    {
        var t = new Track(0.45);
        t.Bell(0, N(96), 0.4, 0.3);
        t.Bell(0.06, N(100), 0.35, 0.22);
        return t;
    }

    private static Track PopupOpen()
    {
        var t = new Track(0.28);
        // Noise and tone both sweep upwards here; PopupClose sweeps both downwards.
        t.Hiss(0, 0.2, 800, 4000, 300, 0.35, 23, 0.06, 0.08);
        t.Tone(0.08, 0.16, 500, 900, 0.4, Wave.Sine, 0.005, 0.06);
        return t;
    }

    private static Track PopupClose()
    {
        var t = new Track(0.24);
        t.Hiss(0, 0.18, 4000, 800, 300, 0.3, 24, 0.02, 0.06);
        t.Tone(0.02, 0.14, 800, 450, 0.4, Wave.Sine, 0.005, 0.05);
        return t;
    }

    /// <summary>A gentle looping tune: I-V-vi-IV in C (game) or F (home), mallet melody over a soft pad, bass and shaker.</summary>
    private static Track Music(bool home)
    {
        const double beat = 60.0 / 100; // 100 beats per minute
        int bars = 8;
        // 8 bars × 4 beats × 0.6 s = 19.2 s, the length of one round.
        double loop = bars * 4 * beat;
        // The extra 2.5 s hold what still sounds after the last bar until FoldLoop deals with it.
        var t = new Track(loop + 2.5);
        int key = home ? 65 : 60;
        // Semitones above the key, one chord a bar; eight bars go round the four chords twice.
        int[][] chords = [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12]];
        // Four notes for each chord, one a beat, in the order of the chords; a new chord needs
        // four more in both tunes.
        int[] melodyGame = [12, 16, 19, 16, 14, 19, 23, 19, 16, 21, 24, 21, 17, 21, 24, 26];
        int[] melodyHome = [16, 12, 9, 12, 19, 14, 11, 14, 21, 16, 12, 16, 21, 17, 12, 14];
        var melody = home ? melodyHome : melodyGame;
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            double start = bar * 4 * beat;
            // The pad lasts 0.3 s beyond its bar, so neighbouring chords overlap while the next
            // one swells in.
            foreach (var iv in chord)
                t.Tone(start, 4 * beat + 0.3, Clips.N(key + iv), Clips.N(key + iv), 0.07, Wave.Triangle, 0.35, 4 * beat, 0.003, 4.5);
            // The bass lies two octaves under the key: the chord's root for two beats, then the
            // fifth above it. In the second bar of the game tune that is note 43, then 50.
            t.Tone(start, 2 * beat, Clips.N(key - 24 + chord[0]), Clips.N(key - 24 + chord[0]), 0.28, Wave.Sine, 0.01, beat * 1.2);
            t.Tone(start + 2 * beat, 2 * beat, Clips.N(key - 24 + chord[0] + 7), Clips.N(key - 24 + chord[0] + 7), 0.2, Wave.Sine, 0.01, beat * 1.2);
            for (int k = 0; k < 4; k++)
            {
                // The second round lifts the second and fourth beats an octave, so it is not a
                // plain repeat: in bar index 4 of the game tune 16 becomes 28.
                int note = melody[(bar % 4) * 4 + k] + (bar >= 4 && k % 2 == 1 ? 12 : 0);
                t.Mallet(start + k * beat, Clips.N(key + note), beat * 1.6, bar >= 4 ? 0.2 : 0.17);
                // A lead-in to the next bar, half a beat after the last note and three semitones
                // below it, with any octave lift included.
                if (bar >= 4 && k == 3) t.Mallet(start + (k + 0.5) * beat, Clips.N(key + note - 3), beat, 0.12);
            }
            // A shaker on every half beat, louder on the beat. The number passed runs from 100 to
            // 163 without a repeat, so no two strokes share one.
            for (int e = 0; e < 8; e++)
                t.Hiss(start + e * beat / 2, 0.05, 9000, 7000, 5000, e % 2 == 0 ? 0.04 : 0.025, (uint)(100 + bar * 8 + e), 0.002, 0.02);
        }
        // Before the fold, so that echoes running past the last bar are carried over too.
        t.Echo(beat * 0.75, 0.18, 2);
        // Must stay last: it brings the sound beyond 19.2 s back to the start, so the seam does
        // not cut off ringing notes.
        t.FoldLoop(loop);
        return t;
    }
}
