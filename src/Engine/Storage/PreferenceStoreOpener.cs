using System.Globalization;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Storage;

/// <summary>
/// Opens the preference file so that the game starts in every case. A file that cannot be read or fails its check is
/// moved aside with its journals and replaced by an empty store; a sound file that is only locked or read-only is
/// left alone, and the game runs on an in-memory copy of whatever could be read from it.
/// </summary>
public static class PreferenceStoreOpener
{
    private static readonly string[] CompanionSuffixes = ["-journal", "-wal", "-shm"];

    public static IPreferenceStore Open(string path, Log log)
    {
        string fullPath;
        try
        {
            fullPath = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception error) when (IsFileSystemError(error))
        {
            log.Error($"Preference store \"{path}\" cannot be used ({error.Message}); running on an in-memory store, nothing will be saved.");
            return new InMemoryPreferenceStore(null, SavingProblem.Unwritable);
        }

        // Two copies writing one file would each overwrite the other's progress from their own memory.
        if (StoreLock.TryTake(fullPath) is not { } taken)
        {
            log.Warning($"Preference store \"{fullPath}\" is in use by another copy of TableFlick; running on what it holds now, nothing will be saved.");
            return new InMemoryPreferenceStore(SqlitePreferenceStore.ReadWithoutWriting(fullPath), SavingProblem.AnotherCopy);
        }

        var folderLock = taken.Value;

        // SQLite may roll back or delete a journal while opening; keep what was there, to go aside with a damaged file.
        var companions = ReadCompanions(fullPath);
        try
        {
            return SqlitePreferenceStore.Open(fullPath, log, folderLock);
        }
        catch (PreferenceFileException refused) when (refused.Problem == PreferenceFileProblem.Unwritable)
        {
            folderLock?.Dispose();
            var read = refused.ReadableValues is null ? "nothing could be read from it" : "running on what it holds now";
            log.Warning($"Preference store \"{fullPath}\" is {refused.Message}; {read}, nothing will be saved.");
            return new InMemoryPreferenceStore(refused.ReadableValues, SavingProblem.Unwritable);
        }
        catch (PreferenceFileException refused)
        {
            return ReplaceUnreadable(fullPath, companions, refused.Message, folderLock, log);
        }
    }

    private static IPreferenceStore ReplaceUnreadable(string path, byte[]?[] companions, string reason, IDisposable? folderLock, Log log)
    {
        string movedTo;
        try
        {
            movedTo = MoveAside(path, companions);
        }
        catch (Exception error) when (IsFileSystemError(error))
        {
            folderLock?.Dispose();
            log.Error($"Preference store \"{path}\" cannot be used ({reason}) and could not be moved aside ({error.Message}), so nothing was moved; running on an in-memory store, nothing will be saved.");
            return new InMemoryPreferenceStore(null, SavingProblem.Unwritable);
        }

        log.Warning($"Preference store \"{path}\" cannot be used ({reason}); moved it to \"{movedTo}\" and started an empty store.");
        try
        {
            return SqlitePreferenceStore.Open(path, log, folderLock);
        }
        catch (PreferenceFileException refused)
        {
            folderLock?.Dispose();
            log.Error($"A new preference store at \"{path}\" cannot be used either ({refused.Message}); running on an in-memory store, nothing will be saved.");
            return new InMemoryPreferenceStore(null, SavingProblem.Unwritable);
        }
    }

    /// <summary>Renames the file and its journals to one new name, so they stay together; returns the new name of the file.</summary>
    private static string MoveAside(string path, byte[]?[] companions)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (var attempt = 2; Taken(target); attempt++)
        {
            target = $"{path}.unreadable-{stamp}-{attempt}";
        }

        if (Directory.Exists(path))
        {
            Directory.Move(path, target);
        }
        else if (File.Exists(path))
        {
            File.Move(path, target);
        }

        for (var i = 0; i < CompanionSuffixes.Length; i++)
        {
            var companion = path + CompanionSuffixes[i];
            if (companions[i] is { } content)
            {
                File.WriteAllBytes(target + CompanionSuffixes[i], content);
                File.Delete(companion);
            }
            else if (File.Exists(companion))
            {
                File.Move(companion, target + CompanionSuffixes[i]);
            }
        }

        return target;
    }

    /// <summary>The journals beside <paramref name="path"/> as they are now (none, after a clean exit).</summary>
    private static byte[]?[] ReadCompanions(string path)
    {
        var contents = new byte[]?[CompanionSuffixes.Length];
        for (var i = 0; i < CompanionSuffixes.Length; i++)
        {
            try
            {
                contents[i] = File.Exists(path + CompanionSuffixes[i]) ? File.ReadAllBytes(path + CompanionSuffixes[i]) : null;
            }
            catch (Exception error) when (IsFileSystemError(error))
            {
                contents[i] = null;
            }
        }

        return contents;
    }

    private static bool Taken(string target)
    {
        if (File.Exists(target) || Directory.Exists(target))
        {
            return true;
        }

        foreach (var suffix in CompanionSuffixes)
        {
            if (File.Exists(target + suffix))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsFileSystemError(Exception error) =>
        error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
