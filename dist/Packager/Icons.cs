using TableFlick.Game.Content;

namespace TableFlick.Dist.Packager;

/// <summary>Writes the game's icon as a hicolor tree: FOLDER/SIZExSIZE/apps/NAME.png for every size a desktop asks for.</summary>
internal static class Icons
{
    public static int Write(string folder, string name)
    {
        foreach (var size in GameIcon.Sizes)
        {
            var apps = Path.Combine(folder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(apps);
            File.WriteAllBytes(Path.Combine(apps, $"{name}.png"), GameIcon.Png(size));
        }

        return 0;
    }
}
