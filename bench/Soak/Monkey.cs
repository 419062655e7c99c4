using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;

namespace TableFlick.Soak;

/// <summary>
/// Random presses, drags, releases and keys, headless, with errors strict: either inside one screen (brought back
/// whenever input leaves it) or as a walk from the main menu wherever the input leads.
/// </summary>
internal static class Monkey
{
    /// <summary>Every key some screen reacts to, and a few that none does.</summary>
    private static readonly Key[] Keys = [Key.Escape, Key.P, Key.R, Key.W, Key.L, Key.M, Key.Enter, Key.Space, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.F3, Key.F11, Key.F12, Key.A, Key.Digit1];

    // A screen the input has not left for this long counts as stuck; a match may run its eight minutes and a pause.
    private const double StuckSeconds = 60;
    private const double StuckMatchSeconds = 8 * 60 + 60;

    public sealed record Figures(long Frames, int ScreensVisited, int Exceptions, int StuckScreens, IReadOnlyList<string> Faults)
    {
        public override string ToString() =>
            $"frames {Frames}, screens visited {ScreensVisited}, exceptions {Exceptions}, stuck screens {StuckScreens}";
    }

    /// <summary>The screens a player can reach.</summary>
    public static IReadOnlyList<string> Screens { get; } =
    [
        SceneNames.Menu, SceneNames.Config, SceneNames.Game, SceneNames.Tournament, SceneNames.Shop, SceneNames.ShopTeam,
        SceneNames.ShopFormation, SceneNames.BuyCoinPack, SceneNames.Settings,
    ];

    public static Figures InScene(string scene, long frames, int seed) => Run(scene, frames, seed, stay: true);

    public static Figures Walk(long frames, int seed) => Run(SceneNames.Menu, frames, seed, stay: false);

    private static Figures Run(string start, long frames, int seed, bool stay)
    {
        var random = new Random(seed);
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var faults = new List<string>();
        var exceptions = 0;
        var stuck = 0;
        var host = Start(start, random.Next());
        var scene = start;
        var sceneSince = 0.0;
        var pointer = Vector2.Zero;
        long frame = 0;
        while (frame < frames)
        {
            var before = host.Runtime.Clock.FrameCount;
            try
            {
                pointer = Act(host, random, pointer);
                frame += host.Runtime.Clock.FrameCount - before;
            }
            catch (Exception error)
            {
                exceptions++;
                if (faults.Count < 10)
                {
                    faults.Add($"{host.Runtime.Scenes.ActiveSceneName}, frame {frame}: {error}");
                }

                frame++;
                host.Dispose();
                host = Start(stay ? start : SceneNames.Menu, random.Next());
            }

            if (host.Runtime.Scenes.QuitRequested || (stay && host.Runtime.Scenes.ActiveSceneName != start))
            {
                // The program would end here (or the input left the screen under test): start again where it was.
                host.Dispose();
                host = Start(stay ? start : SceneNames.Menu, random.Next());
            }

            var now = host.Runtime.Scenes.ActiveSceneName;
            visited.Add(now);
            if (now != scene || host.Runtime.Clock.RealTime < sceneSince)
            {
                scene = now;
                sceneSince = host.Runtime.Clock.RealTime;
            }

            var since = host.Runtime.Clock.RealTime - sceneSince;
            if (!stay && since > (scene == SceneNames.Game ? StuckMatchSeconds : StuckSeconds))
            {
                stuck++;
                faults.Add($"\"{scene}\" was not left for {since:0} s of random input");
                host.Dispose();
                host = Start(SceneNames.Menu, random.Next());
                scene = SceneNames.Menu;
                sceneSince = 0;
            }
        }

        host.Dispose();
        return new Figures(frames, visited.Count, exceptions, stuck, faults);
    }

    private static HeadlessHost Start(string scene, int seed)
    {
        Game.Match.pubR.language_option = 0;
        var host = new HeadlessHost(seed);
        GameScenes.Register(host.Runtime.Scenes);
        host.Load(scene);
        return host;
    }

    /// <summary>One frame of random input: mostly moves, some presses and releases (also outside the window), some keys.</summary>
    private static Vector2 Act(HeadlessHost host, Random random, Vector2 pointer)
    {
        var width = host.Runtime.Screen.Width;
        var height = host.Runtime.Screen.Height;
        var roll = random.Next(100);
        if (roll < 35)
        {
            var step = new Vector2(random.Next(-80, 81), random.Next(-80, 81));
            pointer = random.Next(20) == 0 ? new Vector2(random.Next(-200, width + 200), random.Next(-200, height + 200)) : pointer + step;
            host.MoveTo(pointer);
        }
        else if (roll < 50)
        {
            pointer = new Vector2(random.Next(0, width), random.Next(0, height));
            host.PressAt(pointer);
        }
        else if (roll < 65)
        {
            host.Release();
        }
        else if (roll < 70)
        {
            host.TapKey(Keys[random.Next(Keys.Length)]);
        }
        else
        {
            host.RunFrame();
        }

        return pointer;
    }
}
