/*
 * Checks the replay list scene: which recordings it shows and in what order, how pages, deletion
 * and watching work, and how the layout mirrors for Arabic. Most tests fill an InMemoryShelf with
 * copies of the file from RecordedMatch.Three, using WithStart where the order matters, and load
 * the scene through Open. They then find objects by name and tap them as a player would. The page
 * and the language are static, so they must be set before the scene loads and put back after the
 * test.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Storage;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;
using TableFlick.Game.Scenes;

namespace TableFlick.Game.Tests.Replays;

public sealed class ReplayListTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so this and Dispose run around every
    /// one; a page left by an earlier test would hide the expected rows.
    /// </summary>
    public ReplayListTests() => ReplayListController.page = 0;

    [Fact]
    public void The_list_shows_readable_recordings_newest_first_with_date_score_and_length()
    {
        var shelf = new InMemoryShelf();
        var file = RecordedMatch.Three.File;
        shelf.Put("older.tfr", WithStart(file, new DateTime(2026, 1, 1, 10, 0, 0, DateTimeKind.Utc)));
        shelf.Put("newer.tfr", WithStart(file, new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc)));
        // Three bytes are too few for a header, so this file must be logged and left out without
        // harming the rows of the others.
        shelf.Put("broken.tfr", [1, 2, 3]);
        shelf.Put("notes.txt", [1]);
        using var host = Open(shelf);

        var controller = host.Runtime.FindAllWith<ReplayListController>().Single();
        Assert.Equal("newer.tfr", controller.rows["replayRow-1"]);
        Assert.Equal("older.tfr", controller.rows["replayRow-2"]);
        Assert.Equal(2, controller.rows.Count);
        var last = RecordedMatch.Three.Live[^1];
        Assert.Equal($"{last.PlayerGoals} - {last.OpponentGoals}", Text(host, "replayRow-1-score"));
        // The seconds are cut to whole ones, then split: 125.7 becomes 125 and reads 2:05.
        Assert.Equal($"{(int)last.Time / 60}:{(int)last.Time % 60:00}", Text(host, "replayRow-1-length"));
        Assert.StartsWith("2026-06-01", Text(host, "replayRow-1-date"), StringComparison.Ordinal);
        Assert.Single(host.LogLines, line => line.StartsWith("Recording \"broken.tfr\" is left out", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_on_a_row_watches_it_and_escape_comes_back_to_the_list()
    {
        var shelf = new InMemoryShelf();
        shelf.Put("match.tfr", RecordedMatch.Three.File);
        using var host = Open(shelf);

        host.TapOn("replayRow-1");
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == SceneNames.Replay, 3));
        Assert.NotNull(host.Runtime.FindAllWith<ReplayViewer>().Single().Playback);
        host.TapKey(Key.Escape);
        host.RunFrame();

        Assert.Equal(SceneNames.ReplayList, host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Delete_asks_first_keep_leaves_the_file_and_delete_removes_it()
    {
        var shelf = new InMemoryShelf();
        shelf.Put("a.tfr", RecordedMatch.Three.File);
        shelf.Put("b.tfr", RecordedMatch.Three.File);
        using var host = Open(shelf);
        // Both files carry the same start time, so the test asks the list which one is in the
        // first row instead of assuming an order.
        var doomed = host.Runtime.FindAllWith<ReplayListController>().Single().rows["replayRow-1"];

        host.TapOn("replayDelete-1");
        Assert.True(host.Runtime.FindByName("replayConfirm")!.ActiveSelf);
        host.RunSeconds(0.5);
        host.TapOn("Btn-KeepRecording");
        // Keeping must close the question and leave both files; the second round then confirms the
        // deletion.
        Assert.Null(host.Runtime.FindByName("replayConfirm"));
        Assert.Equal(2, shelf.List().Count);

        host.RunSeconds(0.5);
        host.TapOn("replayDelete-1");
        host.RunSeconds(0.5);
        host.TapOn("Btn-ConfirmDelete");
        host.RunFrames(2);

        Assert.DoesNotContain(shelf.List(), entry => entry.Name == doomed);
        Assert.Single(host.Runtime.FindAllWith<ReplayListController>().Single().rows);
    }

    [Fact]
    public void Nine_recordings_take_two_pages()
    {
        var shelf = new InMemoryShelf();
        for (var i = 0; i < 9; i++)
        {
            shelf.Put($"m{i}.tfr", WithStart(RecordedMatch.Three.File, new DateTime(2026, 1, 1 + i, 0, 0, 0, DateTimeKind.Utc)));
        }

        using var host = Open(shelf);
        Assert.Equal(ReplayListController.RowsPerPage, host.Runtime.FindAllWith<ReplayListController>().Single().rows.Count);
        Assert.Null(host.Runtime.FindByName("Btn-PreviousPage"));

        host.TapOn("Btn-NextPage");
        host.RunFrames(2);

        var rows = host.Runtime.FindAllWith<ReplayListController>().Single().rows;
        // The start dates rise with the number, so m8 comes first. With m1 and m0 alone on the
        // second page, the first holds the seven from m8 down to m2.
        Assert.Equal(["m1.tfr", "m0.tfr"], rows.Values);
        Assert.NotNull(host.Runtime.FindByName("Btn-PreviousPage"));
    }

    [Fact]
    public void The_menu_button_leads_to_the_list_and_no_recordings_say_so()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Runtime.Scenes);
        host.Load(SceneNames.Menu);

        host.TapOn("Btn-Replays");
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == SceneNames.ReplayList, 3));

        Assert.NotNull(host.Runtime.FindByName("No recordings yet: every match you play is kept here._eng"));
    }

    public void Dispose()
    {
        // Static values outlive the test instance and would carry over into the next test.
        ReplayListController.page = 0;
        GameState.Reset();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_row_reads_date_score_length_then_delete_from_the_left_or_in_arabic_from_the_right(bool arabic)
    {
        pubR.language_option = arabic ? 1 : 0;
        var shelf = new InMemoryShelf();
        shelf.Put("match.tfr", RecordedMatch.Three.File);
        using var host = Open(shelf);

        // Multiplying by -1 turns right-to-left order into rising numbers, so the same checks
        // serve both languages: a date at 8 and a score at 2 become -8 and -2.
        var reading = arabic ? -1f : 1f;
        float X(string name) => reading * host.Runtime.FindByName(name)!.Transform.Position.X;
        Assert.True(X("replayRow-1-date") < X("replayRow-1-score"));
        Assert.True(X("replayRow-1-score") < X("replayRow-1-length"));
        Assert.True(X("replayRow-1-length") < X("replayDelete-1"));

        // The score keeps side 1 on the left, as the match shows it.
        var flag1 = host.Runtime.FindByName("replayRow-1-flag1")!.Transform.Position.X;
        var flag2 = host.Runtime.FindByName("replayRow-1-flag2")!.Transform.Position.X;
        var score = host.Runtime.FindByName("replayRow-1-score")!.Transform.Position.X;
        Assert.True(flag1 < score && score < flag2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_the_page_buttons_and_the_question_read_from_the_left_or_in_arabic_from_the_right(bool arabic)
    {
        var shelf = new InMemoryShelf();
        // Two full pages and one more recording make three pages. Page numbers start at 0, so page
        // 1 is the middle one, where both the previous and the next button exist.
        for (var i = 0; i < (2 * ReplayListController.RowsPerPage) + 1; i++)
        {
            shelf.Put($"m{i}.tfr", RecordedMatch.Three.File);
        }

        // Set after the recording, whose match leaves the game's state as it found it.
        pubR.language_option = arabic ? 1 : 0;
        ReplayListController.page = 1;
        using var host = Open(shelf);

        var reading = arabic ? -1f : 1f;
        Vector2 At(string name) => Flat(host.Runtime.FindByName(name)!.Transform.Position);
        // Only X changes sign with the language: Back stands at -14.5 in English and 14.5 in
        // Arabic, at the same height.
        Assert.Equal(new Vector2(reading * -14.5f, 7.6f), At(ButtonNames.Back));
        Assert.Equal(new Vector2(reading * -6f, -9.4f), At(ButtonNames.PreviousPage));
        Assert.Equal(new Vector2(reading * 6f, -9.4f), At(ButtonNames.NextPage));

        host.TapOn("replayDelete-1");
        host.RunFrames(2);
        Assert.Equal(new Vector2(reading * -4f, -1.6f), At(ButtonNames.ConfirmDelete));
        Assert.Equal(new Vector2(reading * 4f, -1.6f), At(ButtonNames.KeepRecording));
    }

    /// <summary>
    /// Drops Z and rounds to three decimals, so float error doesn't break the exact comparisons.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>The recording with another start in its header: what the list sorts by.</summary>
    private static byte[] WithStart(byte[] file, DateTime startedUtc)
    {
        var copy = (byte[])file.Clone();
        // The start time is stored as 8 little-endian bytes of Unix milliseconds at offset 12,
        // which fills the 20-byte header to its end. The date must be of kind Utc, because
        // DateTimeOffset takes an unspecified one as local time and the stored value would shift
        // with the machine's zone.
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(copy.AsSpan(12), new DateTimeOffset(startedUtc).ToUnixTimeMilliseconds());
        return copy;
    }

    private static HeadlessHost Open(InMemoryShelf shelf)
    {
        var host = new HeadlessHost();
        // The shelf and the scenes have to be in place before Load, which builds the list. The
        // caller disposes the host.
        host.Runtime.Files = shelf;
        GameScenes.Register(host.Runtime.Scenes);
        host.Load(SceneNames.ReplayList);
        return host;
    }

    private static string Text(HeadlessHost host, string name) => host.Runtime.FindByName(name)!.GetComponent<TextLabel>()!.Text;
}
