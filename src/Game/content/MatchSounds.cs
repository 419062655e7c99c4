/*
 * Synthesises the match scene's clips in memory and keeps them for reuse. The constructor makes
 * the two clicks with static SoundSynth methods; the other properties read one Lazy, whose first
 * use builds a MatchClips holding all the remaining clips. MakeAll forces that build ahead of
 * time, and AllMade tells whether it has happened. Array properties return the same array at each
 * read, so a caller that writes into one changes it for everybody.
 */
namespace TableFlick.Game.Content;

/// <summary>
/// Every clip of the match scene, synthesised once. The clicks, which every menu plays, are made at once; the rest
/// (whistles, horns, the crowd) when the first of them is asked for, all together, as they share one noise stream.
/// </summary>
public sealed class MatchSounds
{
    /// <summary>
    /// The default Lazy mode lets one thread build while others wait for its result. It also keeps
    /// an exception from the factory and rethrows it at each later read, so a failed build is not
    /// retried.
    /// </summary>
    private readonly Lazy<MatchClips> _match = new(static () => new MatchClips());

    internal MatchSounds()
    {
        var click = SoundSynth.Silence(0.04f);
        SoundSynth.Tick(click, 0f, 1800f);
        var clack = SoundSynth.Silence(0.04f);
        SoundSynth.Tick(clack, 0f, 1200f);
        Clicks = [SoundSynth.ToClip("click", click), SoundSynth.ToClip("clack", clack)];
    }

    public AudioClip StartWhistle => _match.Value.StartWhistle;

    public AudioClip FinalWhistle => _match.Value.FinalWhistle;

    public AudioClip[] GoalSounds => _match.Value.GoalSounds;

    public AudioClip[] GoalCheers => _match.Value.GoalCheers;

    public AudioClip[] CrowdChants => _match.Value.CrowdChants;

    public AudioClip BallHit => _match.Value.BallHit;

    public AudioClip UnitHit => _match.Value.UnitHit;

    public AudioClip PostHit => _match.Value.PostHit;

    public AudioClip[] Clicks { get; }

    /// <summary>One tick of a shot clock's last seconds.</summary>
    public AudioClip ShotClockTick => _match.Value.ShotClockTick;

    /// <summary>
    /// Asks without starting the build; it stays false while the build is running.
    /// </summary>
    internal bool AllMade => _match.IsValueCreated;

    /// <summary>Makes the clips not made yet.</summary>
    internal void MakeAll() => _ = _match.Value;

    private sealed class MatchClips
    {
        public MatchClips()
        {
            // One seeded synth serves the whole constructor. Calls on the instance (Roar, Clap,
            // Syllable, Knock) depend on their order, so adding or moving one can alter the clips
            // after it; the static calls do not touch it.
            var synth = new SoundSynth(seed: 7);

            var start = SoundSynth.Silence(0.9f);
            SoundSynth.Whistle(start, 0f, 0.8f, 2900f);
            StartWhistle = SoundSynth.ToClip("start-whistle", start);

            // The final whistle: two short blasts and a long one.
            var final = SoundSynth.Silence(2.2f);
            SoundSynth.Whistle(final, 0f, 0.3f, 2900f);
            SoundSynth.Whistle(final, 0.45f, 0.3f, 2900f);
            SoundSynth.Whistle(final, 0.9f, 1.2f, 2900f);
            FinalWhistle = SoundSynth.ToClip("final-whistle", final);

            var horn = SoundSynth.Silence(1.6f);
            SoundSynth.Horn(horn, 0f, 1.5f, 233f, 294f, 349f);
            var fanfare = SoundSynth.Silence(1.4f);
            // Three rising pairs, each starting on the top note of the one before: 262 and 330,
            // 330 and 392, 392 and 523. The last ends at 0.7 + 0.65 = 1.35 s, inside the 1.4 s
            // buffer.
            SoundSynth.Horn(fanfare, 0f, 0.3f, 262f, 330f);
            SoundSynth.Horn(fanfare, 0.35f, 0.3f, 330f, 392f);
            SoundSynth.Horn(fanfare, 0.7f, 0.65f, 392f, 523f);
            GoalSounds = [SoundSynth.ToClip("goal-horn", horn), SoundSynth.ToClip("goal-fanfare", fanfare)];

            var roar = SoundSynth.Silence(3f);
            synth.Roar(roar, 0f, 3f, 0.5f);
            var cheer = SoundSynth.Silence(2.5f);
            synth.Roar(cheer, 0f, 2.5f, 0.8f);
            // Eight claps go over the roar, from 0.4 s to 0.4 + 7 * 0.22 = 1.94 s.
            for (var i = 0; i < 8; i++)
            {
                synth.Clap(cheer, 0.4f + (i * 0.22f));
            }

            GoalCheers = [SoundSynth.ToClip("goal-roar", roar), SoundSynth.ToClip("goal-cheer", cheer)];

            CrowdChants =
            [
                Chant(synth, "chant-olé", [(0f, 0.35f, 220f), (0.4f, 0.35f, 247f), (0.8f, 0.8f, 220f), (1.8f, 0.35f, 196f), (2.2f, 0.9f, 220f)], []),
                Chant(synth, "chant-clap", [(0f, 0.5f, 196f), (1.2f, 0.5f, 196f), (2.4f, 0.5f, 220f)], [0.6f, 0.8f, 1.0f, 1.8f, 2.0f, 2.2f, 3.0f, 3.15f, 3.3f]),
                Chant(synth, "chant-rising", [(0f, 0.5f, 175f), (0.6f, 0.5f, 196f), (1.2f, 0.5f, 220f), (1.8f, 1.2f, 262f)], [3.2f, 3.4f]),
            ];

            var ball = SoundSynth.Silence(0.12f);
            synth.Knock(ball, 0f, 180f, 60f);
            BallHit = SoundSynth.ToClip("ball-hit", ball);

            var unit = SoundSynth.Silence(0.1f);
            synth.Knock(unit, 0f, 120f, 70f);
            UnitHit = SoundSynth.ToClip("unit-hit", unit);

            var post = SoundSynth.Silence(0.6f);
            SoundSynth.Clang(post, 0f, 0.6f, 520f);
            PostHit = SoundSynth.ToClip("post-hit", post);

            // The knock and the tick both start at 0 in one buffer, so they sound as a single
            // stroke.
            var tick = SoundSynth.Silence(0.08f);
            synth.Knock(tick, 0f, 900f, 160f);
            SoundSynth.Tick(tick, 0f, 2400f);
            ShotClockTick = SoundSynth.ToClip("shot-clock-tick", tick);
        }

        public AudioClip StartWhistle { get; }

        public AudioClip FinalWhistle { get; }

        public AudioClip[] GoalSounds { get; }

        public AudioClip[] GoalCheers { get; }

        public AudioClip[] CrowdChants { get; }

        public AudioClip BallHit { get; }

        public AudioClip UnitHit { get; }

        public AudioClip PostHit { get; }

        public AudioClip ShotClockTick { get; }

        /// <summary>
        /// Lays a quiet roar over the full 3.6 s, then the syllables, then the claps; an empty clap
        /// list adds none. Syllables are moved 0.1 s later but claps are not: in "chant-clap" the
        /// first syllable runs from 0.1 to 0.6 s and the first clap falls at 0.6 s. Keep start +
        /// 0.1 + length within 3.6 s when adding a pattern.
        /// </summary>
        private static AudioClip Chant(SoundSynth synth, string name, (float Start, float Length, float Pitch)[] syllables, float[] claps)
        {
            var signal = SoundSynth.Silence(3.6f);
            synth.Roar(signal, 0f, 3.6f, 0.3f);
            foreach (var (start, length, pitch) in syllables)
            {
                synth.Syllable(signal, start + 0.1f, length, pitch);
            }

            foreach (var clap in claps)
            {
                synth.Clap(signal, clap);
            }

            return SoundSynth.ToClip(name, signal);
        }
    }
}
