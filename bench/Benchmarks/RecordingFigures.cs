using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TableFlick.Engine.Scenes;
using TableFlick.Benchmarks.Table;
using TableFlick.Engine.Storage;
using TableFlick.Game.Match;
using TableFlick.Game.Replays;
using TableFlick.Game.Squads;

namespace TableFlick.Benchmarks;

/// <summary>
/// `recording [--out FILE]`: the recorder's cost per match frame beside the same frames without it, the bytes a steady
/// frame allocates with it, and the size of a whole 3-minute match's recording (written to FILE when given). Side 1 is
/// played by a flick of its unit nearest the ball at the ball on each of its turns, so the pieces move as in a match.
/// </summary>
internal static class RecordingFigures
{
    private const int Frames = 3000;

    private const string Figure = "Match recorder";

    public static int Run(string? output)
    {
        FrameCost(recording: true, Frames);
        var without = FrameCost(recording: false, Frames);
        var with = FrameCost(recording: true, Frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match frame without recorder: {without.Microseconds:F1} µs, {without.Bytes} B allocated over {Frames} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match frame with recorder:    {with.Microseconds:F1} µs, {with.Bytes} B allocated over {Frames} frames (recorder: {with.Microseconds - without.Microseconds:F1} µs a frame)"));

        var recording = WholeMatch();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"3-minute match ({GlobalGameManager.playerGoals}-{GlobalGameManager.opponentGoals}): recording of {recording.Length / 1024.0:F1} KB (target under 150 KB)"));
        if (output is not null)
        {
            File.WriteAllBytes(output, recording);
            Console.WriteLine($"written to {output}");
        }

        return 0;
    }

    /// <summary>The benchmark table's rows: frame time with the recorder against without, the bytes it adds, the size of a match.</summary>
    public static IEnumerable<Row> Rows(int rounds, int frames)
    {
        var with = new List<double>();
        var without = new List<double>();
        var added = new List<double>();

        // Once first, so that neither side is measured on code still being compiled.
        FrameCost(recording: true, frames);
        for (var round = 0; round < rounds; round++)
        {
            var off = FrameCost(recording: false, frames);
            var on = FrameCost(recording: true, frames);
            without.Add(off.Microseconds);
            with.Add(on.Microseconds);
            added.Add(Math.Max(0, on.Bytes - off.Bytes) / (double)frames);
        }

        yield return Stats.Paired(Figure, "time per match frame, recording vs not", with, without, "µs", "information", null);

        // Against a frame of 16.7 ms; the headless frame it is compared with above draws nothing.
        yield return Stats.Absolute(Figure, "time it adds to a frame", [.. with.Zip(without, static (a, b) => a - b)], "µs", "≤ 5 µs", static us => us <= 5);
        yield return Stats.Absolute(Figure, "bytes it adds to a frame", added, "B", "0 B", static b => b < 1);
        yield return Stats.Absolute(Figure, "recording of a whole 3-minute match", [WholeMatch().Length / 1024.0], "KB", "< 150 KB", static kb => kb < 150);
    }

    /// <summary>A whole seeded 3-minute match, side 1 played by the flick below; the bytes of its recording.</summary>
    private static byte[] WholeMatch()
    {
        using var match = MatchSession.Start(seed: 3);
        var recorder = match.Runtime.FindAllWith<MatchRecorder>().Single();
        while (!recorder.IsClosed && match.Runtime.Clock.TimeSinceSceneLoad < 400)
        {
            Shoot(match);
            match.Frame();
        }

        using var file = match.Runtime.Files.OpenRead(recorder.FileName!);
        using var bytes = new MemoryStream();
        file.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>Mean time and the bytes allocated over <paramref name="frames"/> frames from 20 s into the seeded match.</summary>
    private static (double Microseconds, long Bytes) FrameCost(bool recording, int frames)
    {
        using var match = MatchSession.Start(seed: 1);
        match.Runtime.FindByName("MatchSnapshotSource")!.SetActive(recording);

        // A disk that takes every byte: what is measured is the recorder, not a memory stream growing its buffer.
        match.Runtime.Files = new DiskShelf();
        match.RunSeconds(20);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            match.Frame();
        }

        clock.Stop();
        return (clock.Elapsed.TotalMicroseconds / frames, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    private static void Shoot(MatchSession match)
    {
        if (!GlobalGameManager.playersTurn || !playerController.canShoot || GlobalGameManager.goalHappened || GlobalGameManager.gameIsFinished
            || match.Runtime.Clock.TimeSinceSceneLoad < 1.2f)
        {
            return;
        }

        var ball = match.Runtime.FindWithTag("ball")!.Transform.Position;
        SceneObject nearest = PlayerAI.playerTeam.MinBy(unit => Vector3.Distance(unit.Transform.Position, ball))!;
        var start = nearest.Transform.Position;
        var toBall = Vector3.Normalize(new Vector3(ball.X - start.X, ball.Y - start.Y, 0f));
        var target = start - (toBall * 2.6f);

        // Press on the unit, drag back from the ball and hold a frame (the pointer marker follows a frame behind), release.
        Pointer(match, start, down: true);
        Pointer(match, target, down: true);
        Pointer(match, target, down: true);
        Pointer(match, target, down: false);
    }

    private static void Pointer(MatchSession match, Vector3 world, bool down)
    {
        var screen = match.Runtime.MainCamera!.WorldToScreenPoint(world);
        match.Runtime.Input.SetPointer(new Vector2(screen.X, screen.Y), down);
        match.Frame();
    }

    private sealed class DiskShelf : IFileShelf
    {
        public Stream Create(string name) => Stream.Null;

        public Stream OpenRead(string name) => throw new FileNotFoundException(name);

        public void Rename(string oldName, string newName)
        {
        }

        public void Delete(string name)
        {
        }

        public IReadOnlyList<ShelfEntry> List() => [];
    }
}
