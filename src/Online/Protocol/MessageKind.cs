namespace TableFlick.Online.Protocol;

/// <summary>The first byte of every message between host and joiner.</summary>
public enum MessageKind : byte
{
    /// <summary>Host to joiner: the match's set-up and the joiner's side; sent on every (re)join.</summary>
    Start = 1,

    /// <summary>Joiner to host: a unit of the joiner's side pressed.</summary>
    Press = 2,

    /// <summary>Joiner to host: the pointer while it holds the unit, at least 20 times a second.</summary>
    Aim = 3,

    /// <summary>Joiner to host: the unit let go; once per flick.</summary>
    Release = 4,

    /// <summary>Either way: pause the match (from the joiner a request, from the host the fact).</summary>
    Pause = 5,

    /// <summary>Either way: resume the match.</summary>
    Resume = 6,

    /// <summary>Host to joiner: one encoded match snapshot.</summary>
    Snapshot = 7,

    /// <summary>Host to joiner: the other seat's player is gone and the match waits for them.</summary>
    PeerWaiting = 8,

    /// <summary>Host to joiner: the other seat's player is back.</summary>
    PeerBack = 9,
}
