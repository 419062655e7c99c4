namespace TableFlick.Game.Replays;

/// <summary>
/// One picture of a match, taken at a physics step: what a viewer needs to draw that moment, and no more. The recorder
/// writes it, the replay viewer and an online joiner draw it. Instances are reused: <see cref="CopyFrom"/> fills one
/// from another without allocating, so a steady frame that takes or decodes snapshots makes no garbage.
/// </summary>
public sealed class MatchSnapshot
{
    /// <summary>The five units of side 1, then the five of side 2, then the ball.</summary>
    public const int PoseCount = 11;

    public const int UnitCount = 10;

    public const int BallIndex = 10;

    /// <summary>Events kept per snapshot; a step with more keeps the first ones.</summary>
    public const int MaxEvents = 16;

    /// <summary>Match time of this picture, in milliseconds of game time since the match scene loaded.</summary>
    public int TimeMs { get; set; }

    public float Time => TimeMs / 1000f;

    /// <summary>The match's mode: 0 against the CPU, 1 two players.</summary>
    public int Mode { get; set; }

    public SideInfo Side1 { get; set; }

    public SideInfo Side2 { get; set; }

    /// <summary>Poses by index: units 0–4 side 1, 5–9 side 2, 10 the ball.</summary>
    public Pose[] Poses { get; } = new Pose[PoseCount];

    public int PlayerGoals { get; set; }

    public int OpponentGoals { get; set; }

    /// <summary>Whole seconds left on the match clock, as it shows.</summary>
    public int ClockSeconds { get; set; }

    /// <summary>Side 1's shot-clock bar, 1 full to 0 empty.</summary>
    public float Bar1 { get; set; }

    public float Bar2 { get; set; }

    /// <summary>0 no side, 1 side 1, 2 side 2 to move.</summary>
    public int Turn { get; set; }

    /// <summary>Bit i set: unit i glows (its selection circle is shown).</summary>
    public int GlowMask { get; set; }

    public MarkerPose Arrow { get; set; }

    public MarkerPose PowerCircle { get; set; }

    /// <summary>The goal banner, while one slides across; only its x moves.</summary>
    public MarkerPose GoalBanner { get; set; }

    public ShownPanels Panels { get; set; }

    /// <summary>The result picture shown on the result panel (0–4), when <see cref="ShownPanels.Result"/> is set.</summary>
    public int ResultPicture { get; set; }

    public MatchEvent[] Events { get; } = new MatchEvent[MaxEvents];

    public int EventCount { get; set; }

    public ReadOnlySpan<MatchEvent> FrameEvents => Events.AsSpan(0, EventCount);

    /// <summary>The source that took this picture into this very instance, or null (a copy, a decoded or a made one).</summary>
    internal object? Series { get; private set; }

    /// <summary>The number of this picture in its <see cref="Series"/>.</summary>
    internal long Sequence { get; private set; }

    /// <summary>The codec's field bits that may differ from the picture before in the series; a clear bit is the same value.</summary>
    internal int Changes { get; private set; }

    /// <summary>Marks this instance as picture <paramref name="sequence"/> of <paramref name="series"/>, which changed <paramref name="changes"/>.</summary>
    internal void MarkTaken(object series, long sequence, int changes)
    {
        // Its series seldom changes; a reference stored goes through the collector's write barrier every time.
        if (!ReferenceEquals(Series, series))
        {
            Series = series;
        }

        Sequence = sequence;
        Changes = changes;
    }

    /// <summary>
    /// The fields that may differ from the picture that was <paramref name="sequence"/> of <paramref name="series"/>: its
    /// <see cref="Changes"/> when this is the very next one, otherwise all of them.
    /// </summary>
    internal int ChangesSince(object? series, long sequence) =>
        series is not null && ReferenceEquals(series, Series) && Sequence == sequence + 1 ? Changes : SnapshotCodec.AllBits;

    /// <summary>Adds an event; false (and nothing kept) when this snapshot already holds <see cref="MaxEvents"/>.</summary>
    public bool AddEvent(MatchEvent matchEvent)
    {
        if (EventCount >= MaxEvents)
        {
            return false;
        }

        Events[EventCount++] = matchEvent;
        return true;
    }

    public void CopyFrom(MatchSnapshot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CopyFields(other, SnapshotCodec.AllBits);
        other.Events.AsSpan(0, other.EventCount).CopyTo(Events);
        EventCount = other.EventCount;
    }

    /// <summary>
    /// Makes this the picture <paramref name="other"/> is but for its events, given that they differ at most in the time,
    /// the events and the fields of <paramref name="changes"/>: a baseline to compare with, which has no use for events.
    /// </summary>
    internal void CopyChanged(MatchSnapshot other, int changes)
    {
        CopyFields(other, changes);
        EventCount = 0;
    }

    // The time, and the fields of the groups in changes; every other field is left as it stands.
    private void CopyFields(MatchSnapshot other, int changes)
    {
        TimeMs = other.TimeMs;
        Series = null;
        if ((changes & SnapshotCodec.PoseBits) == SnapshotCodec.PoseBits)
        {
            other.Poses.AsSpan().CopyTo(Poses);
        }
        else
        {
            for (var poses = changes & SnapshotCodec.PoseBits; poses != 0; poses &= poses - 1)
            {
                var i = System.Numerics.BitOperations.TrailingZeroCount(poses);
                Poses[i] = other.Poses[i];
            }
        }

        if ((changes & SnapshotCodec.ScoreBit) != 0)
        {
            PlayerGoals = other.PlayerGoals;
            OpponentGoals = other.OpponentGoals;
        }

        if ((changes & SnapshotCodec.ClockBit) != 0)
        {
            ClockSeconds = other.ClockSeconds;
        }

        if ((changes & SnapshotCodec.BarsBit) != 0)
        {
            Bar1 = other.Bar1;
            Bar2 = other.Bar2;
        }

        if ((changes & SnapshotCodec.TurnBit) != 0)
        {
            Turn = other.Turn;
            GlowMask = other.GlowMask;
        }

        if ((changes & SnapshotCodec.ArrowBit) != 0)
        {
            Arrow = other.Arrow;
        }

        if ((changes & SnapshotCodec.CircleBit) != 0)
        {
            PowerCircle = other.PowerCircle;
        }

        if ((changes & SnapshotCodec.BannerBit) != 0)
        {
            GoalBanner = other.GoalBanner;
        }

        if ((changes & SnapshotCodec.PanelsBit) != 0)
        {
            Panels = other.Panels;
            ResultPicture = other.ResultPicture;
        }

        if ((changes & SnapshotCodec.SidesBit) != 0)
        {
            Mode = other.Mode;
            Side1 = other.Side1;
            Side2 = other.Side2;
        }
    }
}

/// <summary>Where a unit or the ball stands in the pitch plane, and its turn about z in degrees.</summary>
public readonly record struct Pose(float X, float Y, float Turn);

/// <summary>A flat marker (aim arrow, power circle, goal banner): shown or not, where, its turn about z, its size.</summary>
public readonly record struct MarkerPose(bool Shown, float X, float Y, float Turn, float Scale);

/// <summary>One side's team (flag index 0–20), formation (0–4) and the name its label shows.</summary>
public readonly record struct SideInfo(int Team, int Formation, string Name);

[Flags]
public enum ShownPanels
{
    None = 0,
    Pause = 1,
    Result = 2,
}

/// <summary>What happened in the frames since the last snapshot: a shot and its power, a hit and its sound, a goal, a whistle, a pause, the result, a turn lost to the clock.</summary>
public readonly record struct MatchEvent(MatchEventKind Kind, float Value)
{
    public static MatchEvent Shot(float power) => new(MatchEventKind.Shot, power);

    public static MatchEvent Hit(MatchSound sound) => new(MatchEventKind.Hit, (float)sound);

    /// <summary>A goal; <paramref name="side"/> 1 or 2 scored it.</summary>
    public static MatchEvent Goal(int side) => new(MatchEventKind.Goal, side);

    public static MatchEvent Sound(MatchSound sound) => new(MatchEventKind.Sound, (float)sound);

    public static MatchEvent Pause(bool paused) => new(MatchEventKind.Pause, paused ? 1f : 0f);

    public static MatchEvent Result(int picture) => new(MatchEventKind.Result, picture);

    /// <summary>Side <paramref name="side"/> (1 or 2) lost its turn to the shot clock.</summary>
    public static MatchEvent TimeUp(int side) => new(MatchEventKind.TimeUp, side);

    public MatchSound SoundValue => (MatchSound)(int)Value;
}

public enum MatchEventKind : byte
{
    Shot = 1,
    Hit = 2,
    Goal = 3,

    /// <summary>A sound of the match that is not a hit: whistles, goal sounds, cheers, chants.</summary>
    Sound = 4,
    Pause = 5,
    Result = 6,

    /// <summary>Added after the first recordings: they hold none, and play as before.</summary>
    TimeUp = 7,
}

/// <summary>The match's sounds as a recording names them; the viewer plays its own copy of each.</summary>
public enum MatchSound : byte
{
    None = 0,
    BallHit = 1,
    UnitHit = 2,
    PostHit = 3,
    StartWhistle = 4,
    FinalWhistle = 5,
    Goal = 6,
    Cheer = 7,
    Chant = 8,
}
