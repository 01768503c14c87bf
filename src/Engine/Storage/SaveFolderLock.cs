namespace Engine;

/// <summary>
/// Holds a save folder for one game process: two processes on one save would each overwrite the
/// other's progress. The lock is the operating system's, so it goes with the process however it ends.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "settings.lock";

    readonly FileStream _stream;

    SaveFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder; null, with the reason, when another process holds it or it cannot be locked.</summary>
    public static SaveFolderLock? TryTake(string folder, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(System.IO.Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SaveFolderLock(stream);
        }
        catch (IOException e) when (System.IO.Path.Exists(System.IO.Path.Combine(folder, FileName)) && IsSharingViolation(e))
        {
            problem = $"the save folder {folder} is in use by another Herdline; close it first, or give another --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the save folder {folder} cannot be locked ({e.Message})";
            return null;
        }
    }

    // Windows reports a held file as a sharing violation; elsewhere the advisory lock fails with "in use".
    static bool IsSharingViolation(IOException e) =>
        !OperatingSystem.IsWindows() || (e.HResult & 0xFFFF) is 32 or 33;

    public void Dispose() => _stream.Dispose();
}
