using System.Numerics;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Game.Match;
using TableFlick.Game.Replays;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Replays;

/// <summary>
/// A whole match against the CPU, played headless with side 1 flicking its unit nearest the ball at the ball on every
/// turn, recorded on the in-memory shelf; the live snapshots are kept beside the file to compare the two.
/// </summary>
internal sealed class RecordedMatch
{
    private static readonly Lazy<RecordedMatch> Shared = new(() => Play(seed: 3));

    private RecordedMatch(List<MatchSnapshot> live, byte[] file, string fileName, IReadOnlyList<string> log)
    {
        Live = live;
        File = file;
        FileName = fileName;
        Log = log;
    }

    /// <summary>One match shared by the tests that only read it (playing one takes a few seconds).</summary>
    public static RecordedMatch Three => Shared.Value;

    public List<MatchSnapshot> Live { get; }

    public byte[] File { get; }

    public string FileName { get; }

    public IReadOnlyList<string> Log { get; }

    public static RecordedMatch Play(int seed)
    {
        using var match = MatchHarness.Start(mode: 0, seed: seed);
        var live = SnapshotSourceTests.Collect(match);
        var recorder = match.Runtime.FindAllWith<MatchRecorder>().Single();
        Assert.True(match.RunUntil(() => ShootWhenItIsOurTurn(match) && GlobalGameManager.gameIsFinished, 400));
        Assert.True(match.RunUntil(() => SnapshotSourceTests.CloseAdvert(match) && recorder.IsClosed, 30));
        var name = recorder.FileName ?? throw new InvalidOperationException("Nothing was recorded.");
        using var stream = match.Runtime.Files.OpenRead(name);
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return new RecordedMatch(live, bytes.ToArray(), name, [.. match.LogLines]);
    }

    /// <summary>A flick of side 1's unit nearest the ball toward it, when side 1 may shoot; always true, so it runs every frame.</summary>
    public static bool ShootWhenItIsOurTurn(MatchHarness match)
    {
        if (!GlobalGameManager.playersTurn || !playerController.canShoot || GlobalGameManager.goalHappened || GlobalGameManager.gameIsFinished
            || match.Runtime.Clock.TimeSinceSceneLoad < 1.2f)
        {
            return true;
        }

        var ball = match.Ball.Transform.Position;
        SceneObject? nearest = null;
        foreach (var unit in PlayerAI.playerTeam)
        {
            if (nearest is null || Vector3.Distance(unit.Transform.Position, ball) < Vector3.Distance(nearest.Transform.Position, ball))
            {
                nearest = unit;
            }
        }

        var toBall = Vector3.Normalize(new Vector3(ball.X - nearest!.Transform.Position.X, ball.Y - nearest.Transform.Position.Y, 0f));
        match.Flick(nearest, -toBall * 2.6f);
        return true;
    }

    public Recording Read() => RecordingReader.Read(new MemoryStream(File));

    public static Recording Read(byte[] bytes) => RecordingReader.Read(new MemoryStream(bytes));
}
