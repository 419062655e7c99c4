/*
 * Keeps the requests of the online screens in lists and counters and opens no connection, so a
 * test can drive a screen and then read what it asked for.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Game.Match;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Tests.Support;

/// <summary>The network side of the online screens played by a recorder of what they ask.</summary>
internal sealed class RecordingSessions : IOnlineSessions
{
    public List<(SideChoice Own, int GameTime)> Hosted { get; } = [];

    public List<(string Address, string Code)> Joined { get; } = [];

    public int Discoveries { get; private set; }

    public int DiscoveryStops { get; private set; }

    public void Host(Runtime runtime, SideChoice own, int gameTime) => Hosted.Add((own, gameTime));

    /// <summary>
    /// Keeps the address and code only; the side choice is not recorded.
    /// </summary>
    public void Join(Runtime runtime, string address, string code, SideChoice own) => Joined.Add((address, code));

    public void Discover(Runtime runtime) => Discoveries++;

    /// <summary>
    /// Does nothing, so polling leaves no trace and discovery yields no result.
    /// </summary>
    public void PollDiscovery()
    {
    }

    public void StopDiscovery() => DiscoveryStops++;
}
