/*
 * Pins where DataFolders places the data, state, config and cache folders on Linux. Each row gives
 * four XDG values and the four paths expected from them; a local function stands in for the
 * process environment, so the real variables and home folder of the machine play no part.
 */
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    /// <summary>
    /// The first row's absolute values are used with tableflick appended. A relative value is
    /// ignored, so relative/data gives the default below the home folder,
    /// /home/ann/.local/share/tableflick.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/state", "/xdg/config", "/xdg/cache", "/xdg/data/tableflick", "/xdg/state/tableflick", "/xdg/config/tableflick", "/xdg/cache/tableflick")]
    [InlineData(null, null, null, null, "/home/ann/.local/share/tableflick", "/home/ann/.local/state/tableflick", "/home/ann/.config/tableflick", "/home/ann/.cache/tableflick")]
    [InlineData("", "", "", "", "/home/ann/.local/share/tableflick", "/home/ann/.local/state/tableflick", "/home/ann/.config/tableflick", "/home/ann/.cache/tableflick")]
    [InlineData("relative/data", "relative/state", "relative/config", "relative/cache", "/home/ann/.local/share/tableflick", "/home/ann/.local/state/tableflick", "/home/ann/.config/tableflick", "/home/ann/.cache/tableflick")]
    public void Linux_folders_follow_the_xdg_variables(
        string? dataHome, string? stateHome, string? configHome, string? cacheHome, string data, string state, string config, string cache)
    {
        // Answers null for other names, as for an unset variable.
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_STATE_HOME" => stateHome,
            "XDG_CONFIG_HOME" => configHome,
            "XDG_CACHE_HOME" => cacheHome,
            _ => null,
        };

        Assert.Equal(data, DataFolders.DataFolder(Environment, "/home/ann", linux: true));
        Assert.Equal(state, DataFolders.StateFolder(Environment, "/home/ann", linux: true));
        Assert.Equal(config, DataFolders.ConfigFolder(Environment, "/home/ann", linux: true));
        Assert.Equal(cache, DataFolders.CacheFolder(Environment, "/home/ann", linux: true));
    }
}
