namespace Sandlot.Desktop.Backend;

/// <summary>
/// Marks a data folder as taken by one running copy of the game. The lock is the operating system's on an open
/// file, so it ends with the process, even after a crash; a second copy on the same folder learns it is second.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".sandlot.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null when another copy holds it (or the folder cannot be written at all).</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
