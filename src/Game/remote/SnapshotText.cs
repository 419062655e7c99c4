using System.Globalization;
using System.Text;
using TableFlick.Game.Replays;

namespace TableFlick.Game.Remote;

/// <summary>The log line both ends write at the first picture of a finished match, so the two can be held side by side.</summary>
public static class SnapshotText
{
    public const string ResultPrefix = "Online match over: ";

    /// <summary>"Online match over: 2-1 at 180.02 s; poses x y, x y, …" with the ten discs and the ball, to the thousandth.</summary>
    public static string Result(MatchSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var text = new StringBuilder(ResultPrefix);
        text.Append(CultureInfo.InvariantCulture, $"{snapshot.PlayerGoals}-{snapshot.OpponentGoals} at {snapshot.Time:0.00} s; poses");
        for (var i = 0; i < MatchSnapshot.PoseCount; i++)
        {
            var pose = snapshot.Poses[i];
            text.Append(CultureInfo.InvariantCulture, $" {pose.X:0.000} {pose.Y:0.000}");
        }

        return text.ToString();
    }
}
