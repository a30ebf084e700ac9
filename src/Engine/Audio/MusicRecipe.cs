/*
 * Turns the text of a music loop into a clip that repeats without a gap. Parse collects
 * instruments, sections and the song order, and checks everything the later steps rely on, such as
 * known notes and equal bar counts. Render asks Events for each instrument's notes in beats,
 * renders each distinct sound once in parallel, then adds copies of them into one mix at their
 * start times. That mix is longer than the loop, so echo and release tails have room before they
 * are folded back onto the start and the loop is levelled.
 */
using System.Runtime.CompilerServices;

namespace SweetTrouble.Engine;

/// <summary>
/// A music loop recipe (.music): a tempo, instruments and drums built from the same voices as
/// effects, sections of bars and the order they play in. Rendered in mono (or stereo with
/// <c>channels 2</c>, at twice the memory); what rings past the
/// loop's end is folded back onto its start, so the loop joins without a seam.
/// The format is described in assets/sound/README.md.
/// </summary>
sealed class MusicRecipe
{
    sealed class Instrument
    {
        public required string Name;
        public required VoiceSpec Voice;
        public bool IsDrum;
        public int Line;
    }

    sealed class Track
    {
        /// <summary>
        /// One entry per bar, holding its tokens; ReadBars never stores an empty one, so Events can
        /// divide by the token count.
        /// </summary>
        public readonly List<string[]> Bars = new();
        public int Line;
    }

    sealed class Section
    {
        public required string Name;
        public int Line;
        public readonly Dictionary<string, Track> Tracks = new(StringComparer.Ordinal);
        /// <summary>
        /// The longest track sets the count. Parse rejects shorter tracks, so afterwards it holds
        /// for each track in the section.
        /// </summary>
        public int BarCount => Tracks.Count == 0 ? 0 : Tracks.Values.Max(t => t.Bars.Count);
    }

    /// <summary>One sounding: start and length in beats, the pitches (none for a drum) and a level.</summary>
    readonly record struct NoteEvent(double Start, double Beats, float[] Freqs, float Level);

    /// <summary>
    /// Stays 0 until a tempo line is read, and Length divides by it, so Parse checks for the tempo
    /// before it uses Length.
    /// </summary>
    float tempo;
    int beatsPerBar = 4;
    int channels = 1;
    float peak = 0.8f;
    (float delay, float feedback, float mix)? echo;
    readonly Dictionary<string, Instrument> instruments = new(StringComparer.Ordinal);
    readonly Dictionary<string, Section> sections = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds references to the sections, so one can appear several times, and bars added to it
    /// after the song line still count.
    /// </summary>
    readonly List<Section> song = new();
    string file = "";

    /// <summary>Loop length in seconds.</summary>
    public float Length => (float)(song.Sum(s => s.BarCount) * beatsPerBar * 60.0 / tempo);

    public static MusicRecipe Parse(string text, string file)
    {
        var m = new MusicRecipe { file = file };
        Section? current = null;
        int tempoLine = 0, songLine = 0;
        foreach (var st in RecipeText.Read(text, file))
        {
            var kw = st.Keyword;
            switch (kw.ToLowerInvariant())
            {
                case "tempo": m.tempo = EffectRecipe.Single(st, file, 20, 400); tempoLine = st.Line; continue;
                // The cast drops a fraction: 3.7 beats become 3.
                case "beats": m.beatsPerBar = (int)EffectRecipe.Single(st, file, 1, 16); continue;
                case "peak": m.peak = EffectRecipe.Single(st, file, 0.05f, 1f); continue;
                case "channels": m.channels = (int)EffectRecipe.Single(st, file, 1, 2); continue;
                case "echo": m.echo = EffectRecipe.ParseEcho(st, file); continue;
                case "instrument":
                case "drum":
                    if (st.Args.Length == 0 || st.Args[0].Text.Contains('='))
                        throw new SoundRecipeException(file, st.Line, $"'{kw}' needs a name before its settings");
                    var name = st.Args[0].Text;
                    if (m.instruments.ContainsKey(name)) throw new SoundRecipeException(file, st.Line, $"instrument '{name}' is declared twice");
                    var v = new VoiceSpec { Line = st.Line };
                    // These defaults are set before Apply so that settings on the line override
                    // them. A drum gets its own short length and no sustain, because Render plays
                    // it for the voice's length whatever its step; a pitched voice holds a sustain
                    // level for as long as its note asks.
                    if (kw == "drum") { v.Attack = 0.001f; v.Sustain = 0; v.Length = 0.15f; v.Decay = 0.15f; v.Release = 0.02f; }
                    else { v.Wave = Waveform.Triangle; v.Attack = 0.01f; v.Decay = 0.2f; v.Sustain = 0.6f; v.Release = 0.15f; }
                    v.Apply(st.Args.Skip(1), file);
                    m.instruments[name] = new Instrument { Name = name, Voice = v, IsDrum = kw == "drum", Line = st.Line };
                    continue;
                case "section":
                    if (st.Args.Length != 1) throw new SoundRecipeException(file, st.Line, "'section' takes one name");
                    var sn = st.Args[0].Text;
                    if (m.sections.ContainsKey(sn)) throw new SoundRecipeException(file, st.Line, $"section '{sn}' is declared twice");
                    current = new Section { Name = sn, Line = st.Line };
                    m.sections[sn] = current;
                    continue;
                case "song":
                    if (st.Args.Length == 0) throw new SoundRecipeException(file, st.Line, "'song' lists the sections in playing order");
                    // Names are looked up at once, so a section must be declared above the song
                    // line that lists it. Further song lines add to the order.
                    foreach (var w in st.Args)
                        m.song.Add(m.sections.GetValueOrDefault(w.Text) ?? throw new SoundRecipeException(file, w.Line, $"unknown section '{w.Text}'"));
                    songLine = st.Line;
                    continue;
            }
            // A word that is no keyword must be the exact name of an instrument declared earlier,
            // upper and lower case included.
            if (!m.instruments.TryGetValue(kw, out var inst))
                throw new SoundRecipeException(file, st.Line, $"unknown statement or instrument '{kw}'");
            if (current == null) throw new SoundRecipeException(file, st.Line, $"the line of '{kw}' must be inside a section");
            // A second line for the same instrument in a section continues its track with more
            // bars.
            if (!current.Tracks.TryGetValue(kw, out var track)) current.Tracks[kw] = track = new Track { Line = st.Line };
            m.ReadBars(inst, track, st);
        }
        if (tempoLine == 0) throw new SoundRecipeException(file, 1, "a music recipe needs 'tempo BEATS_PER_MINUTE'");
        if (m.song.Count == 0) throw new SoundRecipeException(file, 1, "a music recipe needs a 'song' line");
        // Sections the song leaves out are checked too. Events indexes each track up to BarCount,
        // so a short track would run out of range there.
        foreach (var s in m.sections.Values)
            foreach (var (name, t) in s.Tracks)
                if (t.Bars.Count != s.BarCount)
                    throw new SoundRecipeException(file, t.Line, $"'{name}' has {t.Bars.Count} bars in section '{s.Name}', which has {s.BarCount}");
        if (m.Length > 600) throw new SoundRecipeException(file, songLine, $"the loop would last {m.Length:0} s; keep it under 600 s");
        if (m.Length <= 0) throw new SoundRecipeException(file, songLine, "the song has no bars");
        return m;
    }

    /// <summary>
    /// Splits a line into bars: '| C4 . | D4 |' adds [C4, .] and [D4]. The first '|' only opens,
    /// and each later one closes a bar and opens the next. The open state is local, so a bar cannot
    /// continue on another line.
    /// </summary>
    void ReadBars(Instrument inst, Track track, RecipeStatement st)
    {
        var bar = new List<string>();
        bool open = false;
        foreach (var w in st.Args)
        {
            foreach (var piece in SplitBars(w.Text))
            {
                if (piece == "|")
                {
                    if (open && bar.Count > 0) track.Bars.Add(bar.ToArray());
                    else if (open) throw new SoundRecipeException(file, w.Line, "an empty bar: use '.' for a bar of rest");
                    bar.Clear();
                    open = true;
                    continue;
                }
                if (!open) throw new SoundRecipeException(file, w.Line, "bars start with '|'");
                CheckToken(inst, piece, w.Line);
                bar.Add(piece);
            }
        }
        if (bar.Count > 0) throw new SoundRecipeException(file, st.Line, "the last bar is not closed with '|'");
    }

    /// <summary>
    /// Lets bar lines touch the notes: '|C4|' yields '|', 'C4', '|'.
    /// </summary>
    static IEnumerable<string> SplitBars(string word)
    {
        int start = 0;
        for (int i = 0; i < word.Length; i++)
            if (word[i] == '|')
            {
                if (i > start) yield return word[start..i];
                yield return "|";
                start = i + 1;
            }
        if (start < word.Length) yield return word[start..];
    }

    /// <summary>
    /// Rejects unknown notes while the line number is still at hand; Events later unwraps the same
    /// frequencies without a check.
    /// </summary>
    void CheckToken(Instrument inst, string token, int line)
    {
        if (token is "." or "-") return;
        if (inst.IsDrum)
        {
            if (token is not ("x" or "X" or "o"))
                throw new SoundRecipeException(file, line, $"drum '{inst.Name}' takes x (hit), X (accent), o (soft), . (rest); found '{token}'");
            return;
        }
        foreach (var n in token.Split('+'))
            if (Notes.Frequency(n) == null) throw new SoundRecipeException(file, line, $"'{n}' is not a note (C4, F#3, Bb5; chords as C4+E4+G4)");
    }

    /// <summary>The soundings of one instrument over the whole song, ties joined across bars and sections.</summary>
    List<NoteEvent> Events(Instrument inst)
    {
        var list = new List<NoteEvent>();
        double beat = 0;
        // Index of the note that a '-' would lengthen, or -1 when there is none. It outlives bars
        // and sections, which is how a tie crosses them.
        int last = -1;
        foreach (var section in song)
        {
            int bars = section.BarCount;
            section.Tracks.TryGetValue(inst.Name, out var track);
            for (int b = 0; b < bars; b++)
            {
                // An instrument missing from a section rests through it, and time must still
                // advance or its later notes would come early.
                if (track == null) { beat += beatsPerBar; last = -1; continue; }
                var tokens = track.Bars[b];
                // The tokens share the bar evenly: 8 tokens in 4 beats last half a beat each. With
                // 4 tokens, 'C4 - . E4' gives C4 at beat 0 for 2 beats and E4 at beat 3 for 1.
                double step = beatsPerBar / (double)tokens.Length;
                foreach (var tok in tokens)
                {
                    if (tok == "-")
                    {
                        if (last >= 0) list[last] = list[last] with { Beats = list[last].Beats + step };
                    }
                    else if (tok == ".") last = -1;
                    else if (inst.IsDrum)
                    {
                        list.Add(new NoteEvent(beat, step, Array.Empty<float>(), tok switch { "X" => 1f, "x" => 0.75f, _ => 0.45f }));
                        // A drum hit cannot be held, so a '-' after it only passes time.
                        last = -1;
                    }
                    else
                    {
                        list.Add(new NoteEvent(beat, step, tok.Split('+').Select(n => Notes.Frequency(n)!.Value).ToArray(), 1f));
                        last = list.Count - 1;
                    }
                    beat += step;
                }
            }
        }
        return list;
    }

    /// <summary>
    /// The order matters: echo runs before the fold so its tail wraps as well, and levelling runs
    /// after it because the fold raises samples at the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip Render(string name)
    {
        const int rate = Mixing.Rate;
        double secPerBeat = 60.0 / tempo;
        int loopFrames = (int)Math.Round(Length * rate);
        float tail = instruments.Values.Select(i => i.IsDrum ? i.Voice.Length + i.Voice.Release : i.Voice.Release).DefaultIfEmpty(0).Max() + 0.05f;
        if (echo is { } e) tail += Mixing.EchoTail(e.delay, e.feedback);
        // Capping the tail at 90 % of the loop keeps it shorter than the loop, so one fold takes
        // it all in and no index passes the loop's end.
        int total = loopFrames + (int)(MathF.Min(tail, Length * 0.9f) * rate);
        var insts = instruments.Values.ToArray();
        var events = insts.Select(Events).ToArray();

        // Every distinct sounding (a drum hit, a pitch held for a length) is rendered once, all of
        // them in parallel: that is nearly the whole cost of a loop, and a first playMusic waits for it.
        var jobs = new List<(int inst, float freq, int gateFrames, float gate)>();
        var seen = new HashSet<(int, float, int)>();
        for (int k = 0; k < insts.Length; k++)
        {
            var v = insts[k].Voice;
            if (insts[k].IsDrum)
            {
                // A drum needs one buffer however often it is hit, since its length and pitch do
                // not depend on the note. The key (k, 0, -1) marks it.
                if (events[k].Count > 0) jobs.Add((k, 0, -1, v.Length));
                continue;
            }
            foreach (var ev in events[k])
            {
                float gate = (float)(ev.Beats * secPerBeat) * v.Gate;
                // Lengths are compared in whole frames, so notes that differ by less than a frame
                // can share a buffer.
                int gateFrames = (int)(gate * rate);
                foreach (var f in ev.Freqs)
                    if (seen.Add((k, f, gateFrames))) jobs.Add((k, f, gateFrames, gate));
            }
        }
        var rendered = new float[jobs.Count][];
        Parallel.For(0, jobs.Count, j =>
        {
            // Each job fills its own buffer and its own slot of the result, so no lock is needed,
            // and the seeds do not depend on which job runs first.
            var (k, f, _, gate) = jobs[j];
            var v = insts[k].Voice;
            var pcm = new float[VoiceRenderer.Frames(v, gate)];
            // Scale and gain stay at 1 here; level and volume are applied while mixing, so accents
            // and soft hits reuse the same buffer.
            if (insts[k].IsDrum) VoiceRenderer.Render(v, gate, null, 1, 1, Mixing.Seed(name, k, 0, v.Seed), pcm, 0);
            else VoiceRenderer.Render(v, gate, f, 1, 1, Mixing.Seed(name, k, (int)f, v.Seed), pcm, 0);
            rendered[j] = pcm;
        });
        var sounding = new Dictionary<(int, float, int), float[]>();
        for (int j = 0; j < jobs.Count; j++) sounding[(jobs[j].inst, jobs[j].freq, jobs[j].gateFrames)] = rendered[j];

        int ch = channels;
        var mix = new float[total * ch];
        // A mono loop mixes each instrument straight in; only panning needs it apart first.
        var mono = ch == 1 ? mix : new float[total];
        for (int k = 0; k < insts.Length; k++)
        {
            var inst = insts[k];
            var v = inst.Voice;
            // The scratch buffer is reused for each instrument. In mono it is the mix itself, and
            // clearing it would erase the instruments already added.
            if (ch != 1) Array.Clear(mono);
            foreach (var ev in events[k])
            {
                int at = (int)Math.Round(ev.Start * secPerBeat * rate);
                if (at >= total) continue;
                if (inst.IsDrum)
                {
                    AddScaled(mono, sounding[(k, 0, -1)], at, ev.Level * v.Volume);
                    continue;
                }
                // Must be computed exactly as in the job list above; a key that differs by one
                // frame is not in the dictionary and the lookup throws.
                int gateFrames = (int)((float)(ev.Beats * secPerBeat) * v.Gate * rate);
                // Keeps a chord about as loud as a single note: three notes play at 0.577 each.
                float chordGain = 1f / MathF.Sqrt(ev.Freqs.Length);
                foreach (var f in ev.Freqs) AddScaled(mono, sounding[(k, f, gateFrames)], at, ev.Level * v.Volume * chordGain);
            }
            if (ch != 1)
            {
                // Equal-power panning keeps a centred instrument as loud as a panned one.
                float angle = (v.Pan + 1) * MathF.PI / 4;
                // Pan 0 gives both sides a gain of 1; pan -1 gives 1.414 on the left and 0 on the
                // right.
                float gl = MathF.Cos(angle) * MathF.Sqrt(2), gr = MathF.Sin(angle) * MathF.Sqrt(2);
                for (int i = 0; i < total; i++)
                {
                    mix[2 * i] += mono[i] * gl;
                    mix[2 * i + 1] += mono[i] * gr;
                }
            }
        }
        if (echo is { } ec) Mixing.Echo(mix, ch, ec.delay, ec.feedback, ec.mix);

        // The tail folds back onto the start in place: the loop is the front of the mix.
        int length = loopFrames * ch;
        // Works on interleaved samples; the loop length is a multiple of the channel count, so
        // left folds onto left and right onto right.
        for (int i = length; i < mix.Length; i++) mix[i - length] += mix[i];
        var loop = mix.AsSpan(0, length);
        // Only the loop part is measured, and with no loudness given just the peak limits the
        // level.
        Mixing.Normalize(loop, peak);
        return AudioClip.FromFloats(name, loop, ch, rate, "music");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddScaled(float[] dest, float[] src, int at, float k)
    {
        // Sound that would run past the end of the buffer is cut off.
        int n = Math.Min(src.Length, dest.Length - at);
        for (int i = 0; i < n; i++) dest[at + i] += src[i] * k;
    }
}
