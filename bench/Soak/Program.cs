using System.Globalization;
using TableFlick.Engine.Desktop;
using TableFlick.Soak;

// The long reliability runs, each printing its figures. The tests run short versions of the same code.
//   dotnet run -c Release --project bench/Soak -- kills [N]       SIGKILL at every write boundary, then N random kills (default 1000)
//   dotnet run -c Release --project bench/Soak -- monkey [F]      random input, F frames in each screen (default 200000)
//   dotnet run -c Release --project bench/Soak -- walk [F]        random input from the main menu, F frames (default 3000000)
//   dotnet run -c Release --project bench/Soak -- sessions [N]    N matches back to back in the window (--headless: without)
//   dotnet run -c Release --project bench/Soak -- launches [N] [APP]  N starts of the built App under an Xvfb of its own
//   dotnet run -c Release --project bench/Soak -- writes [N]      time of N writes taken, and N refused by a lock
//   dotnet run -c Release --project bench/Soak -- full-disk       a write refused for want of room, between two taken ones
//   dotnet run -c Release --project bench/Soak -- child ...       (the child a kill run starts)

// The C heap set as the game sets it, before the run starts a thread: the long sessions measure the player's heap.
NativeHeap.Configure();
var verb = args.FirstOrDefault() ?? "help";
switch (verb)
{
    case "child":
        return GameOperations.RunChild(args[1], Int(args[2]), Int(args[3]), long.Parse(args[4], CultureInfo.InvariantCulture), args[5]);
    case "full-disk":
    {
        var folder = Directory.CreateTempSubdirectory("tableflick-full-").FullName;
        var (exact, report) = FullDisk.Run(folder);
        Directory.Delete(folder, recursive: true);
        Console.WriteLine($"a write refused for want of room between two taken ones: {report.Replace('\n', ' ')}; exactly the taken ones kept: {exact}");
        return exact ? 0 : 1;
    }

    case "full-disk-child":
        return FullDisk.RunChild(args[1]);
    case "kills":
    {
        var kills = args.Length > 1 ? Int(args[1]) : 1000;
        var folder = Directory.CreateTempSubdirectory("tableflick-kills-").FullName;
        var everyBoundary = KillRun.AtEveryBoundary(Path.Combine(folder, "boundaries"), seed: 7, operations: 12);
        Console.WriteLine($"kills at every write boundary of 12 operations: {everyBoundary}");
        var atRandom = KillRun.AtRandom(Path.Combine(folder, "random"), seed: 11, kills, operations: 8, lanes: Math.Max(1, Environment.ProcessorCount / 2));
        Console.WriteLine($"kills at random boundaries and moments: {atRandom}");
        foreach (var fault in everyBoundary.Faults.Concat(atRandom.Faults))
        {
            Console.WriteLine(fault);
        }

        Directory.Delete(folder, recursive: true);
        return everyBoundary.Faults.Count + atRandom.Faults.Count == 0 ? 0 : 1;
    }

    case "monkey":
    {
        var frames = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 200_000;
        var faults = 0;
        foreach (var scene in Monkey.Screens)
        {
            var figures = Monkey.InScene(scene, frames, seed: 3);
            Console.WriteLine($"monkey in \"{scene}\": {figures}");
            faults += Report(figures.Faults);
        }

        return faults == 0 ? 0 : 1;
    }

    case "walk":
    {
        var figures = Monkey.Walk(args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 3_000_000, seed: 5);
        Console.WriteLine($"monkey walk from the main menu: {figures}");
        return Report(figures.Faults) == 0 ? 0 : 1;
    }

    case "sessions":
    {
        var matches = args.Length > 1 ? Int(args[1]) : 50;
        var window = !args.Contains("--headless");
        Console.WriteLine($"{matches} matches back to back{(window ? " in the window" : " headless")}:");
        foreach (var sample in Sessions.Run(matches, window))
        {
            Console.WriteLine($"  {sample}");
        }

        return 0;
    }

    case "launches":
    {
        var app = args.Length > 2 ? args[2] : Path.Combine("src", "App", "bin", "Release", "net10.0", "TableFlick.dll");
        var figures = Launches.Run(Path.GetFullPath(app), args.Length > 1 ? Int(args[1]) : 100);
        Console.WriteLine($"App starts under Xvfb: {figures}");
        return Report(figures.Faults) == 0 ? 0 : 1;
    }

    case "writes":
    {
        Console.WriteLine($"a match end's write on the store file: {Writes.Run(args.Length > 1 ? Int(args[1]) : 200)}");
        return 0;
    }

    default:
        Console.WriteLine("Usage: Soak kills [N] | monkey [frames] | walk [frames] | sessions [matches] [--headless] | launches [N] [APP] | writes [N] | full-disk");
        return verb == "help" ? 0 : 2;
}

static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);

static int Report(IReadOnlyList<string> faults)
{
    foreach (var fault in faults)
    {
        Console.WriteLine(fault);
    }

    return faults.Count;
}
