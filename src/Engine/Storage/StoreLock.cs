namespace TableFlick.Engine.Storage;

/// <summary>
/// A lock file beside the store that one program at a time holds for as long as its store is open. The system lets it
/// go when the program ends in any way, a kill included, so a crashed copy never locks out the next.
/// </summary>
internal static class StoreLock
{
    // What a lock held elsewhere looks like: EWOULDBLOCK from flock on Unix, a sharing violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    /// <summary>
    /// The held lock (its value null where no lock file can be made, as in a read-only folder: the store then finds out
    /// for itself that it cannot write), or null when another program holds it.
    /// </summary>
    public static Held? TryTake(string storePath)
    {
        try
        {
            return new Held(new FileStream(storePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException error) when (error.HResult is WouldBlock or SharingViolation)
        {
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new Held(null);
        }
    }

    public readonly record struct Held(IDisposable? Value);
}
