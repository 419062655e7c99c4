using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/state", "/xdg/data/tableflick", "/xdg/state/tableflick")]
    [InlineData(null, null, "/home/ann/.local/share/tableflick", "/home/ann/.local/state/tableflick")]
    [InlineData("", "", "/home/ann/.local/share/tableflick", "/home/ann/.local/state/tableflick")]
    [InlineData("relative/data", "relative/state", "/home/ann/.local/share/tableflick", "/home/ann/.local/state/tableflick")]
    public void Linux_folders_follow_the_xdg_variables(string? dataHome, string? stateHome, string data, string state)
    {
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_STATE_HOME" => stateHome,
            _ => null,
        };

        Assert.Equal(data, DataFolders.DataFolder(Environment, "/home/ann", linux: true));
        Assert.Equal(state, DataFolders.StateFolder(Environment, "/home/ann", linux: true));
    }
}
