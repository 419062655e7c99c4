/*
 * Turns the assets file of a NuGet restore into a folder of licence texts plus INDEX.txt. Write
 * picks the packages that matter for one runtime from the restored target, adds the .NET runtime
 * pack from the download dependencies, and copies the extra texts kept under "bundled".
 * WritePackage handles one package folder and returns its index line, falling back on ReadNuspec
 * and a standard text when the package has no licence file. An assets file without the runtime's
 * target gives exit code 1, while a missing standard text ends the run with an exception.
 */
using System.Text.Json;
using System.Xml.Linq;

namespace TableFlick.Dist.Packager;

/// <summary>
/// Gathers the licence texts of everything a build bundles: every package that brings code or native libraries to the
/// runtime, and the .NET runtime itself. A package's own licence files are copied as they are; a package that ships
/// none gets the standard text of its licence expression, headed by its copyright line.
/// </summary>
internal static class Licences
{
    /// <summary>
    /// Compared as prefixes without regard to case, so "license.md" and "LICENSE.TXT" both match.
    /// </summary>
    private static readonly string[] LicenceFileStems = ["LICENSE", "LICENCE", "THIRD-PARTY-NOTICES", "ThirdPartyNotices", "NOTICE"];

    public static int Write(string assetsPath, string runtime, string folder, string standardTexts)
    {
        using var assets = JsonDocument.Parse(File.ReadAllText(assetsPath));
        var root = assets.RootElement;
        // The target with a runtime in its key exists when the restore was done for that runtime.
        // The framework part is fixed here, so it has to move together with the project's target
        // framework.
        if (!root.GetProperty("targets").TryGetProperty($"net10.0/{runtime}", out var target))
        {
            Console.Error.WriteLine($"Packager: {assetsPath} was not restored for {runtime}.");
            return 1;
        }

        var packageFolder = root.GetProperty("packageFolders").EnumerateObject().First().Name;
        Directory.CreateDirectory(folder);
        var index = new List<string>();
        foreach (var library in target.EnumerateObject())
        {
            // The target lists referenced projects too, and those have no package folder to read.
            if (library.Value.GetProperty("type").GetString() == "package" && BringsFiles(library.Value, runtime))
            {
                var (name, version) = Split(library.Name);
                // The restore keeps packages under lower-case names, which matters on a
                // case-sensitive file system; the index keeps the name's own casing.
                index.Add(WritePackage(Path.Combine(packageFolder, name.ToLowerInvariant(), version), name, version, folder, standardTexts));
            }
        }

        // The runtime pack is downloaded rather than referenced, so the loop over the target's
        // libraries doesn't meet it.
        foreach (var dependency in root.GetProperty("project").GetProperty("frameworks").EnumerateObject().First().Value.GetProperty("downloadDependencies").EnumerateArray())
        {
            var name = dependency.GetProperty("name").GetString()!;
            if (name.StartsWith("Microsoft.NETCore.App.Runtime.", StringComparison.Ordinal))
            {
                // The version is written as a range: "[1.2.3, 1.2.3]" loses its brackets, is split
                // at the comma and gives "1.2.3", the folder's name.
                var version = dependency.GetProperty("version").GetString()!.Trim('[', ']').Split(',')[0].Trim();
                index.Add(WritePackage(Path.Combine(packageFolder, name.ToLowerInvariant(), version), "dotnet-runtime", version, folder, standardTexts));
            }
        }

        foreach (var extra in Directory.EnumerateFiles(Path.Combine(standardTexts, "bundled")))
        {
            File.Copy(extra, Path.Combine(folder, Path.GetFileName(extra)), overwrite: true);
            index.Add($"{Path.GetFileNameWithoutExtension(extra)}: {Path.GetFileName(extra)}");
        }

        // Sorting makes the index independent of the order in which packages and files were met.
        index.Sort(StringComparer.OrdinalIgnoreCase);
        File.WriteAllLines(Path.Combine(folder, "INDEX.txt"), ["What this build bundles, and the file with each one's licence:", "", .. index]);
        return 0;
    }

    // A package counts when it puts code or a native library into this platform's build ("_._" marks an empty folder).
    private static bool BringsFiles(JsonElement library, string runtime) =>
        HasRealFile(library, "runtime") || HasRealFile(library, "native")
        || (library.TryGetProperty("runtimeTargets", out var targets)
            && targets.EnumerateObject().Any(target => target.Value.GetProperty("rid").GetString() == runtime));

    private static bool HasRealFile(JsonElement library, string kind) =>
        library.TryGetProperty(kind, out var files) && files.EnumerateObject().Any(file => !file.Name.EndsWith("_._", StringComparison.Ordinal));

    /// <summary>
    /// Library keys read NAME/VERSION: "Some.Package/1.2.3" gives "Some.Package" and "1.2.3".
    /// </summary>
    private static (string Name, string Version) Split(string library)
    {
        var slash = library.IndexOf('/', StringComparison.Ordinal);
        return (library[..slash], library[(slash + 1)..]);
    }

    private static string WritePackage(string packagePath, string name, string version, string folder, string standardTexts)
    {
        var own = Directory.EnumerateFiles(packagePath)
            .Where(file => LicenceFileStems.Any(stem => Path.GetFileName(file).StartsWith(stem, StringComparison.OrdinalIgnoreCase)))
            .Order(StringComparer.Ordinal)
            .ToList();
        var written = new List<string>();
        foreach (var file in own)
        {
            // The package name in front keeps equal file names from different packages apart in
            // the one flat folder.
            var target = $"{name}-{Path.GetFileNameWithoutExtension(file)}.txt";
            File.Copy(file, Path.Combine(folder, target), overwrite: true);
            written.Add(target);
        }

        if (written.Count == 0)
        {
            var (expression, copyright) = ReadNuspec(packagePath);
            // The whole expression is the file name: "MIT" looks for MIT.txt, and a compound
            // expression needs a text under its full wording.
            var text = Path.Combine(standardTexts, $"{expression}.txt");
            if (!File.Exists(text))
            {
                // Stops the packaging instead of letting a build go out with a licence missing.
                throw new FileNotFoundException($"{name} {version} is under \"{expression}\", and dist/licenses has no text for it.", text);
            }

            var target = $"{name}-LICENSE.txt";
            File.WriteAllText(Path.Combine(folder, target), $"{name} {version}\n{copyright}\n\n{File.ReadAllText(text)}");
            written.Add(target);
        }

        return $"{name} {version}: {string.Join(", ", written)}";
    }

    private static (string Expression, string Copyright) ReadNuspec(string packagePath)
    {
        var nuspec = XDocument.Load(Directory.EnumerateFiles(packagePath, "*.nuspec").Single());
        // Elements are matched by local name because the nuspec's XML namespace differs between
        // schema versions.
        var metadata = nuspec.Root!.Elements().Single(element => element.Name.LocalName == "metadata");
        string Field(string field) => metadata.Elements().FirstOrDefault(element => element.Name.LocalName == field)?.Value.Trim() ?? "";
        var copyright = Field("copyright");
        return (Field("license"), copyright.Length > 0 ? copyright : $"Copyright (c) {Field("authors")}");
    }
}
