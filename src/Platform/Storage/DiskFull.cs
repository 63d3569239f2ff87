using Microsoft.Data.Sqlite;

namespace Silverback.Platform.Storage;

/// <summary>
/// A full disk is one fact, however many files meet it (the store, the consent answer, the logs):
/// the first writer to meet it says so in one line for the whole run, and the others say nothing
/// more about it. Each writer still keeps what it could not write, as it does for any failure.
/// One is made per program run and handed to its writers; a writer given none tells on its own.
/// </summary>
public sealed class DiskFull
{
    public const string Message = "silverback: the disk is full; progress is kept in memory and saved once there is room again";

    private int _told;

    /// <summary>True when the failure is the disk (or the user's quota) being full.</summary>
    public static bool Is(Exception e) => e switch
    {
        // ENOSPC, EDQUOT, and Windows' ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL
        IOException io => io.HResult is 28 or 122 || (io.HResult & 0xFFFF) is 112 or 39,
        SqliteException sql => sql.SqliteErrorCode == 13, // SQLITE_FULL
        _ => false,
    };

    /// <summary>Says <see cref="Message"/> on <paramref name="to"/> the first time in the run; later calls say nothing.</summary>
    public void Tell(TextWriter to)
    {
        if (Interlocked.Exchange(ref _told, 1) != 0) return;
        try
        {
            to.WriteLine(Message);
            to.Flush();
        }
        catch (IOException)
        {
            // the terminal's own trouble must not stop the game
        }
    }
}
