using System.Globalization;

namespace Rollaway.Engine.Storage;

/// <summary>
/// What a store of the player's files needs beside <see cref="SafeFile"/>: an exclusive lock file against a second copy of
/// the game, a free name to set a damaged file aside under, and telling file-system failures from program faults.
/// </summary>
/// <remarks>Nothing here logs; the stores say what happened in their own words.</remarks>
public static class DataFile
{
    /// <summary>What a damaged file's name gets before its time stamp when it is set aside.</summary>
    public const string CorruptSuffix = ".corrupt-";

    /// <summary>Takes the lock file exclusively, or tells why not.</summary>
    /// <param name="lockPath">The lock file; created when missing.</param>
    /// <param name="heldByAnother">True when another process (a second copy of the game) holds it.</param>
    /// <param name="failure">Any other reason it could not be taken.</param>
    /// <returns>The open lock (keep it open while saving), or null.</returns>
    public static FileStream? TryLock(string lockPath, out bool heldByAnother, out string? failure)
    {
        ArgumentException.ThrowIfNullOrEmpty(lockPath);
        heldByAnother = false;
        failure = null;
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            heldByAnother = true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            failure = e.Message;
        }
        return null;
    }

    /// <summary>Moves whatever is at <paramref name="path"/> to <c>path.corrupt-yyyyMMddHHmmss</c> (with -2, -3... when taken).</summary>
    /// <returns>Where it went, or null when it could not be moved.</returns>
    public static string? MoveAside(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return PutAside(path, aside => SafeFile.MoveAside(path, aside));
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> (the file as it was read) to a new file under the first free
    /// <c>path.corrupt-yyyyMMddHHmmss</c> name, leaving <paramref name="path"/> where it is.
    /// </summary>
    /// <returns>The copy's name, or null when it could not be written.</returns>
    public static string? CopyAside(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        return PutAside(path, aside => SafeFile.WriteNew(aside, bytes));
    }

    // Runs the move or copy under the first free aside name; a name that is taken (a link to nothing included) is passed over
    private static string? PutAside(string path, Action<string> put)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 100; n++)
        {
            string aside = path + CorruptSuffix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                if (SafeFile.Exists(aside)) continue;
                put(aside);
                return aside;
            }
            catch (Exception e) when (IsFileError(e))
            {
                if (SafeFile.Exists(aside)) continue;
                return null;
            }
        }
        return null;
    }

    /// <summary>Deletes a file if it can; a file that stays is harmless (a stale temporary file is replaced next time).</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // NOTE: a stale temporary file is harmless; the next save replaces it
        }
    }

    /// <summary>The error numbers the runtime reports when another process holds the file exclusively.</summary>
    public static bool IsHeldByAnother(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>The exceptions the file system throws for reasons outside the game (a full disk, no permission, a missing folder).</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
