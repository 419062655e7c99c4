namespace TableFlick.Game.Remote;

/// <summary>Where the set-up screen leads: to a match here, or to hosting or joining one online. Not stored: a run starts offline.</summary>
public static class OnlineIntent
{
    public static OnlineRoleChoice Choice { get; set; }
}

public enum OnlineRoleChoice
{
    None,
    Host,
    Join,
}
