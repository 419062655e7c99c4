/*
 * Times the engine without a window, with a bare Aether world as the yardstick in most figures,
 * and turns the samples into table rows through Stats. The row methods are iterators, so nothing
 * is measured until a caller enumerates them, and the work then runs on the caller's thread. For
 * the match figures, MatchFrames warms the process up, then calls PlayRound once per round, which
 * drives the match and its mirror frame by frame and ends with TimeWholeMatch. PhysicsStep and
 * Growth time synthetic worlds, while Session follows the heap over many matches. SceneLoad alone
 * returns plain numbers instead of rows.
 */
using System.Diagnostics;
using TableFlick.Engine.Hosting;

namespace TableFlick.Benchmarks.Table;

/// <summary>The figures that need no window: each round measures the engine and its bare anchor back to back.</summary>
internal static class HeadlessFigures
{
    private const float FixedStep = 0.02f;

    /// <summary>Figures 1 and 3 (warm): a whole seeded match, frame by frame beside a bare world mirroring its bodies.</summary>
    public static IEnumerable<Row> MatchFrames(int rounds) => 
        MatchFrames(rounds, recorded: true).Concat(MatchFrames(rounds, recorded: false).Where(static row => row.Target != "information"));

    /// <summary>
    /// Yields four rows. The caller chains two passes and drops, from the one without the recorder,
    /// the row whose target is exactly "information", so rewording that target below would let the
    /// sweep row appear twice.
    /// </summary>
    private static IEnumerable<Row> MatchFrames(int rounds, bool recorded)
    {
        var engineFrame = new List<double>();
        var bareFrame = new List<double>();
        var engineBytes = new List<double>();
        var bareBytes = new List<double>();
        var matchTimes = new List<double>();
        var bareMatchTimes = new List<double>();
        var swept = new List<double>();

        // Runs again for each setting of the recorder, since the two settings may exercise
        // different code.
        WarmUp(rounds, recorded);
        for (var round = 0; round < rounds; round++)
        {
            var played = PlayRound(round + 1, recorded);
            // PlayRound returns sums in milliseconds, so a round of 90 ms over 9,000 frames
            // becomes 90 × 1000 / 9,000 = 10 µs per frame.
            engineFrame.Add(played.EngineMs * 1000 / played.Frames);
            bareFrame.Add(played.BareMs * 1000 / played.Frames);
            engineBytes.Add(played.EngineBytes / played.Frames);
            bareBytes.Add(played.BareBytes / played.Frames);
            // A percentage: 250 swept out of 1,000 body-steps gives 25. The guard keeps a round
            // without dynamic bodies at 0 instead of NaN.
            swept.Add(played.DynamicSteps > 0 ? 100 * played.SweptSteps / played.DynamicSteps : 0);
            matchTimes.Add(played.WholeMatchMs);
            bareMatchTimes.Add(played.BareMs);
        }

        var variant = recorded ? "" : ", the match recorder off (to see its share)";
        yield return Stats.Paired("1 headless match frame, mid-play", "time per frame" + variant, engineFrame, bareFrame, "µs", "≤ 1.5× bare Aether in lockstep", static r => r <= 1.5);
        var bytes = Stats.Paired("1 headless match frame, mid-play", "bytes per frame" + variant, engineBytes, bareBytes, "B", "0 B beyond Aether's own", null);
        // The verdict comes from the difference of the two medians, not from their ratio, which is
        // undefined when the anchor allocates nothing. Half a byte is tolerated: 120.4 B against
        // 120 B passes, 121 B does not.
        yield return bytes with { Met = bytes.Value - bytes.Anchor <= 0.5 };
        yield return Stats.Absolute("1 headless match frame, mid-play", "dynamic bodies swept, share of body-steps", swept, "%", "information", null);
        var whole = Stats.Paired("3 180 s match headless, warm", "whole match (anchor: its bare steps)" + variant, matchTimes, bareMatchTimes, "ms", "≤ 20 ms", null);
        // The limit is on the median time itself, whereas Paired would hand its predicate the
        // ratio to the anchor, so Met is set here.
        yield return whole with { Met = whole.Value <= 20 };
    }

    /// <summary>
    /// Plays unmeasured rounds until the runtime stops compiling: the figure is that of a warm process, whose code the
    /// runtime has recompiled at its top tier. In a short process on a busy machine that recompilation, done in the
    /// background, lags by seconds, and the engine and the bare world alike would run code still at its first tier.
    /// </summary>
    private static void WarmUp(int rounds, bool recorded)
    {
        const int quietRoundsNeeded = 2;
        // With a single round only one warm-up match is played, as the quiet count cannot reach
        // two; otherwise 40 matches is the ceiling if compilation never settles.
        var limit = rounds <= 1 ? 1 : 40;
        var quiet = 0;
        // The count covers the whole process, so methods compiled on background threads also reset
        // the quiet streak.
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (var round = 0; round < limit && quiet < quietRoundsNeeded; round++)
        {
            // Seeds from 1000 up keep the warm-up matches apart from the measured ones, which are
            // seeded from 1.
            PlayRound(seed: 1000 + round, recorded);
            // Methods become due for recompilation only after a pause in new first-tier work; give the background a beat.
            Thread.Sleep(150);
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            // Only consecutive quiet rounds count. Counts of 500, 520, 520, 520 after successive
            // rounds give quiet values of 0, 0, 1, 2, and the loop ends there.
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
    }

    /// <summary>One seeded match frame by frame beside its bare mirror, then the same match again timed whole.</summary>
    private static PlayedRound PlayRound(int seed, bool recorded)
    {
        var played = default(PlayedRound);
        // The block disposes of this match before TimeWholeMatch starts its own with the same
        // seed.
        using (var match = MatchSession.Start(seed, recorded))
        {
            var mirror = new BareMirror(match.Runtime.Physics);
            // This is the body list of the match's own solver, so the swept share below describes
            // the engine's world and not the mirror.
            var bodies = BareMirror.Solver(match.Runtime.Physics).BodyList;
            // The second condition ends a match that does not finish: at a frame time of 0.02 it
            // would allow 400 / 0.02 = 20,000 frames.
            while (!MatchSession.Finished && played.Frames < 400 / MatchSession.FrameTime)
            {
                // Synced before the engine's frame, while the match still holds the state that
                // frame starts from, and before the counters are read, so its time and allocations
                // are charged to neither side.
                mirror.Sync();
                // The counter covers this thread only, so allocations made on other threads do not
                // show in either figure.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                match.Frame();
                played.EngineMs += Stats.Milliseconds(start);
                played.EngineBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;

                allocated = GC.GetAllocatedBytesForCurrentThread();
                start = Stopwatch.GetTimestamp();
                var steps = mirror.Advance((float)MatchSession.FrameTime, FixedStep);
                played.BareMs += Stats.Milliseconds(start);
                played.BareBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                played.Frames++;
                // Bodies are tallied once for each frame in which the mirror stepped; frames
                // without a step would only repeat the previous state.
                if (steps > 0)
                {
                    foreach (var body in bodies)
                    {
                        if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && body.Enabled)
                        {
                            played.DynamicSteps++;
                            played.SweptSteps += body.IsBullet ? 1 : 0;
                        }
                    }
                }
            }
        }

        played.WholeMatchMs = TimeWholeMatch(seed, recorded);
        return played;
    }

    /// <summary>
    /// Running totals of one round, which the caller divides by Frames. The body counts are doubles
    /// so that the percentage is not cut by integer division: 1 of 8 gives 12.5, not 12.
    /// </summary>
    private struct PlayedRound
    {
        public int Frames;
        public double EngineMs, BareMs, EngineBytes, BareBytes, SweptSteps, DynamicSteps, WholeMatchMs;
    }

    /// <summary>Figure 2: one fixed step of a match-sized awake world, engine and bare.</summary>
    public static IEnumerable<Row> PhysicsStep(int rounds, int stepsPerRound)
    {
        using var world = new SyntheticWorld(16);
        var engine = new List<double>();
        var bare = new List<double>();
        // Unmeasured steps on both worlds, so that first calls and the initial settling stay out
        // of the samples.
        for (var i = 0; i < 200; i++)
        {
            world.Engine.Step(SyntheticWorld.Step);
            world.Bare.Step(SyntheticWorld.Step);
        }

        for (var round = 0; round < rounds; round++)
        {
            double engineMs = 0, bareMs = 0;
            // stepsPerRound must be a multiple of 50: 1,000 gives 20 blocks per side, and the
            // averages below divide by stepsPerRound itself. Alternating short blocks spreads a
            // change in machine speed over both sides.
            for (var block = 0; block < stepsPerRound / 50; block++)
            {
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < 50; i++)
                {
                    world.Engine.Step(SyntheticWorld.Step);
                }

                engineMs += Stats.Milliseconds(start);
                start = Stopwatch.GetTimestamp();
                for (var i = 0; i < 50; i++)
                {
                    world.Bare.Step(SyntheticWorld.Step);
                }

                bareMs += Stats.Milliseconds(start);
            }

            engine.Add(engineMs * 1000 / stepsPerRound);
            bare.Add(bareMs * 1000 / stepsPerRound);
        }

        yield return Stats.Paired("2 physics step, awake world (16 bodies)", "time per step", engine, bare, "µs", "≤ 1.1× bare Aether", static r => r <= 1.1);
    }

    /// <summary>Figure 8: the engine frame (one step each) and the bare step at 16, 64 and 256 bodies; growth 16 → 256.</summary>
    public static IEnumerable<Row> Growth(int rounds, int framesPerRound)
    {
        // The growth row reads the entries for 16 and 256 by key, so both must stay in this list.
        int[] sizes = [16, 64, 256];
        var engine = sizes.ToDictionary(static n => n, static _ => new List<double>());
        var bare = sizes.ToDictionary(static n => n, static _ => new List<double>());
        var worlds = sizes.ToDictionary(static n => n, static n => new SyntheticWorld(n));
        // The rows need only the samples, so the worlds are released before the first one is
        // yielded, even if a round throws.
        try
        {
            for (var round = 0; round < rounds; round++)
            {
                foreach (var n in sizes)
                {
                    var world = worlds[n];
                    var start = Stopwatch.GetTimestamp();
                    for (var i = 0; i < framesPerRound; i++)
                    {
                        world.Runtime.Frame(SyntheticWorld.Step);
                    }

                    engine[n].Add(Stats.Milliseconds(start) * 1000 / framesPerRound);
                    start = Stopwatch.GetTimestamp();
                    for (var i = 0; i < framesPerRound; i++)
                    {
                        world.Bare.Step(SyntheticWorld.Step);
                    }

                    bare[n].Add(Stats.Milliseconds(start) * 1000 / framesPerRound);
                }
            }
        }
        finally
        {
            foreach (var world in worlds.Values)
            {
                world.Dispose();
            }
        }

        foreach (var n in sizes)
        {
            yield return Stats.Paired("8 frame cost by bodies", $"{n} bodies, time per frame", engine[n], bare[n], "µs", "information", null);
        }

        // Divides samples of the same round, so noise lasting a whole round partly cancels. If 256
        // bodies take 160 µs and 16 take 10 µs, growth is 16; against a bare growth of 15 the
        // ratio is about 1.07, within the limit.
        var engineGrowth = engine[256].Zip(engine[16], static (big, small) => big / small).ToArray();
        var bareGrowth = bare[256].Zip(bare[16], static (big, small) => big / small).ToArray();
        yield return Stats.Paired("8 frame cost by bodies", "growth 16 → 256", engineGrowth, bareGrowth, "×", "within 1.1× of bare Aether's growth", static r => r <= 1.1);
    }

    /// <summary>Figure 7 (headless part): ten matches in one process; the heap, objects and collections at match 2 and 10.</summary>
    public static IEnumerable<Row> Session(int matches)
    {
        // Each list gets one sample after match 2 and one after the last, read below as [0] and
        // [^1]. With one or two matches both indexes name the same sample, and at least one match
        // is needed for either to exist.
        var heap = new List<double>();
        var objects = new List<double>();
        var collections = new List<double>();
        var pauseBefore = GC.GetTotalPauseDuration();
        for (var i = 1; i <= matches; i++)
        {
            using var match = MatchSession.Start(seed: i);
            match.RunToEnd();
            if (i == 2 || i == matches)
            {
                objects.Add(match.Runtime.Objects.Count);
                // The match is still undisposed here, so its live objects are part of the heap
                // figure. Finalizers run after the first collection, and GetTotalMemory collects
                // again to reclaim what they let go.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                heap.Add(GC.GetTotalMemory(forceFullCollection: true) / 1024.0 / 1024.0);
                // Counted since the process started, and including the full collections forced
                // here, because a collection of an older generation also counts for generation 0.
                collections.Add(GC.CollectionCount(0));
            }
        }

        var pause = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
        yield return Stats.Paired("7 session of matches (headless)", $"managed heap after full collection, match {matches} vs 2", [heap[^1]], [heap[0]], "MB", "flat from match 2", static r => r <= 1.05);
        yield return Stats.Paired("7 session of matches (headless)", $"live objects at match end, match {matches} vs 2", [objects[^1]], [objects[0]], "objects", "flat from match 2", static r => r <= 1.0);
        yield return Stats.Paired("7 session of matches (headless)", $"gen-0 collections by match {matches} vs by 2", [collections[^1]], [collections[0]], "collections", "information", null);
        yield return Stats.Absolute("7 session of matches (headless)", "total GC pause over the session", [pause], "ms", "information", null);
    }

    /// <summary>
    /// The clock starts before the match is created and is read before it is disposed of, so set-up
    /// counts and teardown does not.
    /// </summary>
    private static double TimeWholeMatch(int seed, bool recorded = true)
    {
        var start = Stopwatch.GetTimestamp();
        using var match = MatchSession.Start(seed, recorded);
        match.RunToEnd();
        return Stats.Milliseconds(start);
    }

    /// <summary>A child process's job: one scene's first load, then the median of its repeated loads, in milliseconds.</summary>
    public static (double First, double Repeated) SceneLoad(string scene, int repeats)
    {
        var runtime = new Runtime(new Engine.Storage.InMemoryPreferenceStore(), new Engine.Diagnostics.RandomSource(1), new Engine.Diagnostics.Log());
        Game.Adverts.AdvertSettings.Current = Game.Adverts.AdvertSettings.Off;
        Game.Scenes.GameScenes.Register(runtime.Scenes);
        var first = LoadOnce(runtime, scene);
        // With no repeats the list stays empty and the returned median is NaN.
        var repeated = new List<double>();
        for (var i = 0; i < repeats; i++)
        {
            repeated.Add(LoadOnce(runtime, scene));
        }

        runtime.Shutdown();
        return (first, Stats.Median(repeated));
    }

    /// <summary>
    /// The clock starts after Load returns, so the figure is the cost of the next frame, including
    /// whatever loading the runtime does in it.
    /// </summary>
    private static double LoadOnce(Runtime runtime, string scene)
    {
        runtime.Scenes.Load(scene);
        var start = Stopwatch.GetTimestamp();
        runtime.Frame(MatchSession.FrameTime);
        return Stats.Milliseconds(start);
    }
}
