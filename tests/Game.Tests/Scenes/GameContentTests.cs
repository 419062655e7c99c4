/*
 * Checks the generated flags, pictures and sounds by reading their pixels and samples, with no
 * reference files to compare against. The helpers at the end turn a texture into numbers: Pixel
 * reads one point, Shrink and MeanDifference measure how alike two flags are, CountWhite and
 * InkRuns look for lettering. Other tests check that content is made once and shared, by comparing
 * references across threads and across matches. Several thresholds come with a count of what was
 * examined, so a test cannot pass on an empty picture.
 */
using TableFlick.Engine.Audio;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Content;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Scenes;

public sealed class GameContentTests
{
    private static GameContent Content => GameContent.Shared;

    [Fact]
    public void There_is_one_flag_per_team_and_no_two_look_alike_at_disc_size()
    {
        var flags = Content.Flags;
        Assert.Equal(21, flags.Length);

        // A disc shows its flag about 50 px across; compare what is left of each at 8 × 8, inside the disc's circle.
        var small = flags.Select(f => Shrink(f, 8)).ToArray();
        for (var a = 0; a < small.Length; a++)
        {
            // Starting after a compares each pair once and no flag with itself: 21 flags make 210
            // pairs.
            for (var b = a + 1; b < small.Length; b++)
            {
                var difference = MeanDifference(small[a], small[b]);
                Assert.True(difference > 25f, $"flags {a} and {b} differ by only {difference:0.0}");
            }
        }
    }

    [Fact]
    public void Flags_are_opaque_squares_in_the_engine_format()
    {
        foreach (var flag in Content.Flags)
        {
            Assert.Equal(flag.Width, flag.Height);
            Assert.Equal(flag.Width * flag.Height * 4, flag.ReadPixels().Length);
            // Only the centre pixel's alpha is sampled; the lines above check the shape and the
            // four bytes per pixel.
            Assert.Equal(255, Pixel(flag, flag.Width / 2, flag.Height / 2).A);
        }
    }

    [Fact]
    public void See_through_ink_keeps_its_colour_unpremultiplied()
    {
        // The glow is white at every strength: premultiplied pixels would read grey where it is faint.
        var glow = MenuArt.Shared.ButtonGlow;
        var pixels = glow.ReadPixels();
        var faint = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Alpha is the fourth byte. Fully clear pixels are left out, since their colour is
            // never seen, and those from 128 up are too strong to tell the two forms apart as
            // well.
            if (pixels[i + 3] is > 0 and < 128)
            {
                faint++;
                // Premultiplied white at alpha 64 would be stored as 64 in each channel, far below
                // the 245 asked for here.
                Assert.True(pixels[i] > 245 && pixels[i + 1] > 245 && pixels[i + 2] > 245, $"a faint pixel of the glow is ({pixels[i]}, {pixels[i + 1]}, {pixels[i + 2]}, {pixels[i + 3]})");
            }
        }

        // With no faint pixels the loop would have checked nothing.
        Assert.True(faint > 1000, $"only {faint} faint pixels in the glow");
    }

    [Fact]
    public void Aim_arrow_points_along_the_quads_negative_x()
    {
        var arrow = Content.Art.Arrow;
        var upper = arrow.Height / 5;

        // The head is the wide part: above the shaft there is ink near the left edge only.
        Assert.True(Pixel(arrow, arrow.Width / 3, upper + 5).A > 128);
        // In the same row near the right edge there must be no ink, which shows that the wide part
        // sits on the left.
        Assert.True(Pixel(arrow, arrow.Width - 10, upper + 5).A < 16);
        // The same column at half height does have ink: that is the shaft running out to the
        // right.
        Assert.True(Pixel(arrow, arrow.Width - 10, arrow.Height / 2).A > 128);
    }

    [Fact]
    public void Result_pictures_differ_and_carry_text()
    {
        var pictures = Content.Art.StatusModes.Concat(Content.Art.StatusModesArabic).ToArray();
        Assert.Equal(10, pictures.Length);
        for (var a = 0; a < pictures.Length; a++)
        {
            // Without a floor on white pixels, ten blank pictures in different colours would pass
            // as different.
            Assert.True(CountWhite(pictures[a]) > 500, $"picture {pictures[a].Name} shows no text");
            for (var b = a + 1; b < pictures.Length; b++)
            {
                // The arrays are compared by content, so one differing byte is enough to tell two
                // pictures apart.
                Assert.NotEqual(pictures[a].ReadPixels(), pictures[b].ReadPixels());
            }
        }
    }

    [Fact]
    public void Arabic_is_drawn_joined_not_as_separate_letters()
    {
        // Joined Arabic is one connected run of ink along the baseline: its white pixels form few gaps across a row.
        var arabic = Content.Art.StatusModesArabic[4];
        // Despite its name the value is the number of separate white runs, so at least 1 also
        // proves that the row meets some ink.
        var gaps = InkRuns(arabic, arabic.Height / 2 + 8);
        Assert.InRange(gaps, 1, 6);
    }

    [Fact]
    public void Sounds_are_mono_pcm_with_signal_and_three_or_more_chants()
    {
        var sounds = Content.Sounds;
        var clips = AllClips(sounds);

        Assert.True(sounds.CrowdChants.Length >= 3);
        Assert.True(sounds.GoalSounds.Length >= 1 && sounds.GoalCheers.Length >= 1);
        // Names must be unique, since log lines and other tests tell clips apart by name.
        Assert.Equal(clips.Length, clips.Select(c => c.Name).Distinct().Count());
        foreach (var clip in clips)
        {
            Assert.Equal(22050, clip.SampleRate);
            Assert.InRange(clip.Length, 0.02f, 4f);
            // The peak must pass half of full scale, 16383. The cast to int matters because
            // Math.Abs on a short of -32768 overflows and throws.
            Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) > short.MaxValue / 2, $"{clip.Name} is nearly silent");
        }

        Assert.True(sounds.FinalWhistle.Length > sounds.StartWhistle.Length);
    }

    [Fact]
    public async Task Clips_first_asked_for_on_several_threads_at_once_are_made_once_and_sound_as_made_in_line()
    {
        // This set is asked for on one thread and gives the expected clips; the second set is
        // untouched until the race.
        var inLine = new MatchSounds();
        var inLineClips = AllClips(inLine);
        var raced = new MatchSounds();
        Func<MatchSounds, AudioClip>[] askers = [s => s.CrowdChants[2], s => s.ShotClockTick, s => s.GoalCheers[0], s => s.StartWhistle];
        // The barrier holds each task until all four have arrived, so the first requests come as
        // close together as possible.
        using var start = new Barrier(askers.Length);

        var asked = askers.Select(ask => Task.Run(() =>
        {
            start.SignalAndWait();
            return ask(raced);
        })).ToArray();
        var got = await Task.WhenAll(asked);

        for (var i = 0; i < askers.Length; i++)
        {
            // Asking again must return the very object the racing thread got; a clip made twice
            // would leave two instances.
            Assert.Same(askers[i](raced), got[i]);
        }

        var racedClips = AllClips(raced);
        for (var i = 0; i < inLineClips.Length; i++)
        {
            Assert.Equal(inLineClips[i].Name, racedClips[i].Name);
            // Compares the samples themselves, which would show any state mixed up between clips
            // that were being made at the same time.
            Assert.Equal(inLineClips[i].Samples, racedClips[i].Samples);
        }
    }

    [Fact]
    public void Every_build_of_the_match_draws_with_the_content_made_once_per_run()
    {
        Texture[] first;
        using (var match = MatchHarness.Start(mode: 0))
        {
            // The reference is kept beyond the first match's disposal, to be compared with the
            // array the second match uses.
            first = match.Runtime.FindWithTag(Tags.PlayerAI)!.GetComponent<PlayerAI>()!.availableFlags;
        }

        using var again = MatchHarness.Start(mode: 1);
        var second = again.Runtime.FindWithTag(Tags.PlayerAI)!.GetComponent<PlayerAI>()!.availableFlags;

        Assert.Same(GameContent.Shared.Flags, first);
        Assert.Same(first, second);
    }

    /// <summary>
    /// There are 21 flags, so 0 to 20 are valid. 20 and 21 test either side of the upper edge, and
    /// -1 the lower one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(20, 20, false)]
    [InlineData(21, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(99, 0, true)]
    public void A_team_with_no_flag_shows_flag_0_and_says_so_once(int team, int shown, bool logged)
    {
        var log = new Engine.Diagnostics.Log();
        var lines = new Engine.Diagnostics.MemoryLogSink();
        log.AddSink(lines);

        var flag = TeamFlags.Of(GameContent.Shared.Flags, team, log);

        Assert.Same(GameContent.Shared.Flags[shown], flag);
        // The whole log is compared, so a valid team must log nothing and an invalid one exactly
        // this line.
        Assert.Equal(logged ? [$"No flag for team {team}; showing flag 0."] : [], lines.Lines);
    }

    /// <summary>
    /// The order is fixed, which lets two sets be compared index by index.
    /// </summary>
    private static AudioClip[] AllClips(MatchSounds sounds) =>
        new[] { sounds.StartWhistle, sounds.FinalWhistle, sounds.BallHit, sounds.UnitHit, sounds.PostHit, sounds.ShotClockTick }
            .Concat(sounds.GoalSounds).Concat(sounds.GoalCheers).Concat(sounds.CrowdChants).Concat(sounds.Clicks).ToArray();

    /// <summary>
    /// Pixels lie row by row at four bytes each: in a texture 100 wide, (3, 2) starts at (2 * 100 +
    /// 3) * 4 = 812. Each call reads the whole texture, so loops over many pixels should read the
    /// array once themselves.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(Texture texture, int x, int y)
    {
        var i = ((y * texture.Width) + x) * 4;
        var p = texture.ReadPixels();
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>
    /// Averages square cells into a size × size picture of three channels, leaving alpha out. The
    /// cell is taken from the width alone, so the texture has to be square and at least size wide;
    /// a remainder of the division is cut off at the right and bottom.
    /// </summary>
    private static float[] Shrink(Texture texture, int size)
    {
        var cell = texture.Width / size;
        var pixels = texture.ReadPixels();
        var result = new float[size * size * 3];
        for (var cy = 0; cy < size; cy++)
        {
            for (var cx = 0; cx < size; cx++)
            {
                for (var y = cy * cell; y < (cy + 1) * cell; y++)
                {
                    for (var x = cx * cell; x < (cx + 1) * cell; x++)
                    {
                        var i = ((y * texture.Width) + x) * 4;
                        for (var c = 0; c < 3; c++)
                        {
                            result[(((cy * size) + cx) * 3) + c] += pixels[i + c] / (float)(cell * cell);
                        }
                    }
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Averages the channel differences over the cells whose centres lie within the inscribed
    /// circle. The inputs must be equally long, as Shrink makes them.
    /// </summary>
    private static float MeanDifference(float[] a, float[] b)
    {
        // Recovers the side from the length: 8 × 8 cells of 3 channels are 192 values, 192 / 3 =
        // 64, and the root is 8.
        var size = (int)Math.Sqrt(a.Length / 3);
        var sum = 0f;
        var count = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (dx, dy) = (x + 0.5f - (size / 2f), y + 0.5f - (size / 2f));
                // At size 8 the limit is 16. Cell (0, 0) is 3.5 off on both axes, 24.5, and is
                // skipped; (1, 1) gives 12.5 and counts. Three cells fall away at each corner,
                // leaving 52.
                if ((dx * dx) + (dy * dy) > size * size / 4f)
                {
                    continue;
                }

                for (var c = 0; c < 3; c++)
                {
                    var i = (((y * size) + x) * 3) + c;
                    sum += Math.Abs(a[i] - b[i]);
                    count++;
                }
            }
        }

        return sum / count;
    }

    private static int CountWhite(Texture texture)
    {
        var count = 0;
        var pixels = texture.ReadPixels();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i] > 230 && pixels[i + 1] > 230 && pixels[i + 2] > 230)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Counts the changes from not white to white along one row: dark, white, white, dark, white
    /// gives 2. The outer 30 columns on each side are not looked at.
    /// </summary>
    private static int InkRuns(Texture texture, int row)
    {
        var runs = 0;
        var inside = false;
        for (var x = 30; x < texture.Width - 30; x++)
        {
            // Red alone decides here, so a strong red would count as white too.
            var white = Pixel(texture, x, row).R > 230;
            if (white && !inside)
            {
                runs++;
            }

            inside = white;
        }

        return runs;
    }
}
