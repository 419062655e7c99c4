/*
 * Checks that a match written as a recording reads back as the same snapshots, and that damaged,
 * foreign or oversized files and failing storage are handled. The reader tests share the one match
 * in RecordedMatch.Three and change only copies of its bytes, since other tests read the same
 * array. The recorder tests start their own MatchHarness, while the writer tests feed
 * SnapshotCourse steps straight into a RecordingWriter. Two nested fakes stand in for trouble:
 * EndlessAfter is a stream that never ends, and FailingShelf refuses to create a file or runs out
 * of room.
 */
using TableFlick.Engine.Storage;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Replays;

public sealed class RecordingTests
{
    /// <summary>
    /// Rounding to the nearest step is off by at most half a step, so a step of 0.01 would allow
    /// 0.005. The small extra term leaves room for float error in the comparison.
    /// </summary>
    private const float PositionSlack = (SnapshotCodec.PositionStep / 2f) + 1e-5f;
    private const float TurnSlack = (SnapshotCodec.TurnStep / 2f) + 1e-3f;

    [Fact]
    public void A_whole_match_reads_back_snapshot_for_snapshot_within_the_quantisation_step()
    {
        var match = RecordedMatch.Three;
        var recording = match.Read();

        Assert.Null(recording.Damage);
        Assert.Equal(match.Live.Count, recording.Snapshots.Count);
        for (var i = 0; i < match.Live.Count; i++)
        {
            Snapshots.AssertSame(match.Live[i], recording.Snapshots[i], PositionSlack, TurnSlack);
        }

        // A recording's name starts out ending in 0-0, so finding the final score there shows that
        // the recorder renamed the file as the match went on.
        var last = recording.Snapshots[^1];
        Assert.True(last.PlayerGoals + last.OpponentGoals > 0, "the bot scored nothing; the match shows no goal to compare");
        Assert.True((last.Panels & ShownPanels.Result) != 0);
        Assert.EndsWith($"_{last.PlayerGoals}-{last.OpponentGoals}.tfr", match.FileName, StringComparison.Ordinal);
        Assert.Matches(@"^\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_[A-Za-z0-9]+-[A-Za-z0-9]+_\d+-\d+\.tfr$", match.FileName);
    }

    [Fact]
    public void A_three_minute_match_records_in_well_under_150_kilobytes()
    {
        // The lower bound keeps an almost empty file from passing as a small one.
        Assert.InRange(RecordedMatch.Three.File.Length, 1000, 150 * 1024);
    }

    [Fact]
    public void Random_cuts_and_random_bytes_read_up_to_the_damage_and_never_throw()
    {
        var match = RecordedMatch.Three;
        var whole = match.Read().Snapshots;
        // The fixed seed repeats the same 300 trials on each run, so the trial number in a failure
        // message is enough to find the case again.
        var random = new Random(13);
        for (var trial = 0; trial < 300; trial++)
        {
            var bytes = (byte[])match.File.Clone();
            var cut = trial % 2 == 0;
            if (cut)
            {
                // Next excludes its upper bound, so a cut drops at least one byte and may leave
                // none.
                bytes = bytes[..random.Next(bytes.Length)];
            }
            else
            {
                // Damage starts at byte 40 or later, so it leaves the 20 header bytes alone and
                // only a cut can cause a refusal. The loop's bound is drawn anew before each byte,
                // giving 1 to 16 bytes; the last possible write is at Length - 21 + 15 = Length -
                // 6, still inside the array.
                var at = random.Next(40, bytes.Length - 20);
                for (var i = 0; i < 1 + random.Next(16); i++)
                {
                    bytes[at + i] = (byte)random.Next(256);
                }
            }

            Recording read;
            try
            {
                read = RecordedMatch.Read(bytes);
            }
            catch (RecordingFormatException)
            {
                // Only a damaged header makes the file no recording at all.
                Assert.True(bytes.Length < 20 || !bytes.AsSpan(0, 20).SequenceEqual(match.File.AsSpan(0, 20)), $"trial {trial}");
                continue;
            }

            // Whatever was read must be a prefix of the undamaged recording: no extra snapshots,
            // and none that differ in time or in the compared pose.
            Assert.True(read.Snapshots.Count <= whole.Count, $"trial {trial}");
            for (var i = 0; i < read.Snapshots.Count; i++)
            {
                Assert.Equal(whole[i].TimeMs, read.Snapshots[i].TimeMs);
                Assert.Equal(whole[i].Poses[10], read.Snapshots[i].Poses[10]);
            }

            // A cut between two blocks leaves a shorter recording that is whole; anywhere else the damage is told.
            if (read.Snapshots.Count < whole.Count && read.Damage is null)
            {
                // Blocks start on whole seconds counted from the first snapshot. If the first
                // missing snapshot lies 3000 ms in, the cut fell between blocks and may go
                // unreported; at 3020 ms it may not. Overwritten bytes that cost snapshots must be
                // reported wherever they fall.
                Assert.True(cut && (whole[read.Snapshots.Count].TimeMs - whole[0].TimeMs) % 1000 == 0, $"trial {trial}");
            }
        }
    }

    [Fact]
    public void A_cut_keeps_every_whole_snapshot_before_it()
    {
        var match = RecordedMatch.Three;
        var whole = match.Read().Snapshots;

        var read = RecordedMatch.Read(match.File[..(match.File.Length - 7)]);

        Assert.StartsWith("cut short", read.Damage, StringComparison.Ordinal);
        // The cut must cost at least one snapshot and at most 30: of 9000, between 8970 and 8999
        // have to survive.
        Assert.InRange(read.Snapshots.Count, whole.Count - 30, whole.Count - 1);
    }

    [Theory]
    [InlineData(8, "recording format version 7.1 is not known here")]
    [InlineData(10, "recording format version 1.4 is not known here")]
    [InlineData(0, "this is not a TableFlick recording")]
    public void A_file_of_another_version_or_kind_is_refused_with_a_clear_message(int at, string message)
    {
        var bytes = (byte[])RecordedMatch.Three.File.Clone();
        // Each case changes one header byte: 8 holds the major version, 10 the minor, and 0
        // belongs to the mark that identifies the format. The untouched half of each expected
        // message, 7.1 and 1.4, shows that the accepted file is version 1.1.
        bytes[at] = at == 8 ? (byte)7 : at == 10 ? (byte)4 : (byte)'X';

        var error = Assert.Throws<RecordingFormatException>(() => RecordedMatch.Read(bytes));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_far_larger_than_any_match_is_refused_without_being_read_whole()
    {
        // The header is valid, so the refusal can only come from the size. The stream can't seek
        // and its Length throws, which leaves the reader to count what it reads; it may overshoot
        // the limit by at most 1 MB.
        var stream = new EndlessAfter(RecordedMatch.Three.File[..20]);

        var error = Assert.Throws<RecordingFormatException>(() => RecordingReader.Read(stream));

        Assert.Contains("larger than 32 MB", error.Message, StringComparison.Ordinal);
        Assert.InRange(stream.Position, RecordingReader.MaxFileBytes, RecordingReader.MaxFileBytes + (1024 * 1024));
    }

    [Fact]
    public void The_summary_gives_the_last_snapshot_without_reading_the_whole_file()
    {
        var match = RecordedMatch.Three;
        var (_, last) = RecordingReader.ReadSummary(new MemoryStream(match.File));

        Assert.NotNull(last);
        Assert.Equal(match.Live[^1].TimeMs, last.TimeMs);
        Assert.Equal((match.Live[^1].PlayerGoals, match.Live[^1].OpponentGoals), (last.PlayerGoals, last.OpponentGoals));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shelf_that_cannot_be_written_logs_once_and_the_match_plays_on(bool failsLater)
    {
        using var match = MatchHarness.Start(mode: 0);
        // With 0 the shelf refuses to create the file; with 500 the file is made and a later write
        // fails. The match already started has a recorder on the old shelf, so the scene is
        // reloaded to get one that uses this shelf.
        match.Runtime.Files = new FailingShelf(failsLater ? 500 : 0);
        match.Runtime.Scenes.Reload();
        match.RunFrames(1);

        // A refusal is told once the block is written: by the pool, or at the latest by the match's thread itself when
        // the log comes round to the batch again, about a minute of match later.
        match.Run(75);

        Assert.Single(match.LogLines, line => line.StartsWith("Recording stopped: ", StringComparison.Ordinal));
        // A match of 180 seconds has 105 left after 75; 104 allows for the extra frame and
        // rounding. A clock outside that range would mean the failure disturbed the match.
        Assert.InRange(match.Manager.minutes * 60 + match.Manager.seconds, 104, 105);
        // A file the shelf never made is named nowhere.
        Assert.Equal(failsLater, match.Runtime.FindAllWith<MatchRecorder>().Single().FileName is not null);
    }

    [Fact]
    public void The_file_is_made_as_the_match_loads_and_a_match_left_before_its_first_step_leaves_none()
    {
        using var match = MatchHarness.Start(mode: 0);
        var recorder = match.Runtime.FindAllWith<MatchRecorder>().Single();
        Assert.Equal(0, match.Runtime.FindAllWith<MatchSnapshotSource>().Single().Latest.TimeMs);

        Assert.Matches(@"_[A-Za-z0-9]+-[A-Za-z0-9]+_0-0\.tfr$", recorder.FileName);
        Assert.Contains(match.Runtime.Files.List(), entry => entry.Name == recorder.FileName);
        Assert.Single(match.LogLines, line => line.StartsWith("Recording the match to ", StringComparison.Ordinal));

        // Leaving while the latest snapshot is still at time 0 must remove the file that was made
        // on loading.
        match.Runtime.Scenes.Load(SceneNames.Menu);
        match.RunFrames(1);

        Assert.DoesNotContain(match.Runtime.Files.List(), entry => entry.Name.EndsWith(MatchRecorder.Extension, StringComparison.Ordinal));
    }

    [Fact]
    public void The_newest_fifty_recordings_are_kept_and_other_files_left_alone()
    {
        var shelf = new InMemoryShelf();
        for (var i = 0; i < 55; i++)
        {
            shelf.Put($"old-{i:00}.tfr", [1, 2, 3]);
        }

        shelf.Put("notes.txt", [1]);
        using var match = MatchHarness.Start(mode: 0);
        match.Runtime.Files = shelf;
        match.Runtime.Scenes.Reload();
        match.Run(1);

        // The new match's own file counts towards the 50, so 49 of the 55 old ones stay: old-06 to
        // old-54. The three-byte contents are no recordings, so the clean-up has to go by name.
        var names = shelf.List().Select(e => e.Name).ToList();
        Assert.Equal(50, names.Count(n => n.EndsWith(".tfr", StringComparison.Ordinal)));
        Assert.Contains("notes.txt", names);
        Assert.DoesNotContain("old-05.tfr", names);
        Assert.Contains("old-06.tfr", names);
        Assert.Contains(names, n => n.Contains("_0-0.tfr", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flush_returns_with_every_snapshot_so_far_in_the_stream()
    {
        var stream = new MemoryStream();
        using var writer = new RecordingWriter(stream, SnapshotCourse.StartedUtc);
        // At 20 ms a step, 120 steps make 2.4 seconds, so the flush must also write out a block
        // that is only partly filled. The bytes are read before the writer is disposed, to show
        // that the flush alone is enough.
        for (var step = 0; step < 120; step++)
        {
            writer.Write(SnapshotCourse.At(step));
        }

        writer.Flush();
        var read = RecordedMatch.Read(stream.ToArray());

        Assert.Null(read.Damage);
        Assert.Equal(120, read.Snapshots.Count);
        Assert.Equal(stream.Length, writer.BytesWritten);
    }

    // Blocks are written off the match's thread; a refusal there must still reach the recorder, by a write or the flush.
    [Fact]
    public void A_block_the_stream_refuses_is_told_by_a_later_write_or_the_flush()
    {
        using var writer = new RecordingWriter(new FailingShelf(300).Create("full.tfr"), SnapshotCourse.StartedUtc);

        // The failing call can't be predicted, so the loop and the flush both stand inside the
        // check. Assert.Throws wants exactly IOException, so a wrapped exception would fail.
        var error = Assert.Throws<IOException>(() =>
        {
            for (var step = 0; step < SnapshotCourse.Steps; step++)
            {
                writer.Write(SnapshotCourse.At(step));
            }

            writer.Flush();
        });

        Assert.Equal("No space left on device.", error.Message);
    }

    [Fact]
    public void Writing_snapshots_allocates_nothing_once_the_writer_is_made()
    {
        using var writer = new RecordingWriter(Stream.Null, SnapshotCourse.StartedUtc);
        // The course is built beforehand and copied into one reused snapshot, which keeps the
        // test's own allocations out of the count.
        var course = Enumerable.Range(0, SnapshotCourse.Steps).Select(SnapshotCourse.At).ToArray();
        var live = new MatchSnapshot();
        void Record(int lap)
        {
            foreach (var snapshot in course)
            {
                live.CopyFrom(snapshot);
                live.TimeMs += lap * SnapshotCourse.Steps * 20;
                writer.Write(live);
            }
        }

        Record(0);
        // Lap 0 has already paid for one-time costs. The counter covers this thread only, so work
        // done on the pool is not measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Record(1);
        Record(2);
        writer.Flush();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The pool thread may fall behind by every batch the writer has; the writer's own thread then packs the oldest
    // itself before it writes over it. Whichever thread packs which batch, the file is the same.
    [Fact]
    public void A_recording_packed_only_as_its_batches_are_needed_again_is_the_same_file()
    {
        static byte[] Recorded(bool packOnPool)
        {
            var stream = new MemoryStream();
            var live = new MatchSnapshot();
            using (var writer = new RecordingWriter(stream, SnapshotCourse.StartedUtc, packOnPool))
            {
                for (var lap = 0; lap < 6; lap++)
                {
                    for (var step = 0; step < SnapshotCourse.Steps; step++)
                    {
                        // The same object is refilled for each step, so Write has to take what it
                        // needs before it returns; a batch packed later would otherwise hold newer
                        // values.
                        live.CopyFrom(SnapshotCourse.At(step));
                        live.TimeMs += lap * SnapshotCourse.Steps * 20;
                        writer.Write(live);
                    }
                }

                writer.Flush();
            }

            return stream.ToArray();
        }

        var packedLate = Recorded(packOnPool: false);
        var read = RecordedMatch.Read(packedLate);

        Assert.Equal(Recorded(packOnPool: true), packedLate);
        Assert.Null(read.Damage);
        Assert.Equal(6 * SnapshotCourse.Steps, read.Snapshots.Count);
    }

    /// <summary>A recording's header, then zeros without end.</summary>
    private sealed class EndlessAfter(byte[] header) : Stream
    {
        private long _position;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _position;
            set => throw new NotSupportedException();
        }

        /// <summary>
        /// It fills the whole request and never returns 0 for a positive count, so a reader waiting
        /// for the end would not stop. With a 20-byte header, 8 bytes read from position 16 are 4
        /// header bytes and 4 zeros.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            for (var i = 0; i < count; i++)
            {
                buffer[offset + i] = _position + i < header.Length ? header[_position + i] : (byte)0;
            }

            _position += count;
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>A shelf on a full disk: creating fails at once, or writing fails after some bytes.</summary>
    private sealed class FailingShelf(int bytesBeforeFull) : IFileShelf
    {
        /// <summary>
        /// Create never puts anything here, so List stays empty.
        /// </summary>
        private readonly InMemoryShelf _inner = new();

        public Stream Create(string name) =>
            bytesBeforeFull == 0 ? throw new UnauthorizedAccessException("Access to the recordings folder is denied.") : new FullDisk(bytesBeforeFull);

        public Stream OpenRead(string name) => _inner.OpenRead(name);

        public void Rename(string oldName, string newName) => _inner.Rename(oldName, newName);

        public void Delete(string name) => _inner.Delete(name);

        public IReadOnlyList<ShelfEntry> List() => _inner.List();

        private sealed class FullDisk(int room) : MemoryStream
        {
            /// <summary>
            /// Span writes go through the array overload, so both meet the same limit.
            /// </summary>
            public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

            public override void Write(byte[] buffer, int offset, int count)
            {
                // A write that doesn't fit is refused whole: with room for 500 and 480 stored, 20
                // more bytes pass, while 21 throw and leave the length at 480.
                if (Length + count > room)
                {
                    throw new IOException("No space left on device.");
                }

                base.Write(buffer, offset, count);
            }
        }
    }
}
