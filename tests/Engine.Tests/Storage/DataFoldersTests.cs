using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/state", "/xdg/config", "/xdg/data/tableflick", "/xdg/state/tableflick", "/xdg/config/tableflick")]
    [InlineData(null, null, null, "/home/ann/.local/share/tableflick", "/home/ann/.local/state/tableflick", "/home/ann/.config/tableflick")]
    [InlineData("", "", "", "/home/ann/.local/share/tableflick", "/home/ann/.local/state/tableflick", "/home/ann/.config/tableflick")]
    [InlineData("relative/data", "relative/state", "relative/config", "/home/ann/.local/share/tableflick", "/home/ann/.local/state/tableflick", "/home/ann/.config/tableflick")]
    public void Linux_folders_follow_the_xdg_variables(string? dataHome, string? stateHome, string? configHome, string data, string state, string config)
    {
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_STATE_HOME" => stateHome,
            "XDG_CONFIG_HOME" => configHome,
            _ => null,
        };

        Assert.Equal(data, DataFolders.DataFolder(Environment, "/home/ann", linux: true));
        Assert.Equal(state, DataFolders.StateFolder(Environment, "/home/ann", linux: true));
        Assert.Equal(config, DataFolders.ConfigFolder(Environment, "/home/ann", linux: true));
    }

    [Theory]
    [InlineData("/xdg/cache", "/xdg/cache/tableflick")]
    [InlineData(null, "/home/ann/.cache/tableflick")]
    [InlineData("relative/cache", "/home/ann/.cache/tableflick")]
    public void The_linux_cache_folder_follows_its_xdg_variable(string? cacheHome, string expected) =>
        Assert.Equal(expected, DataFolders.CacheFolder(name => name == "XDG_CACHE_HOME" ? cacheHome : null, "/home/ann", linux: true));
}
