namespace Engine.Storage;

/// <summary>
/// A file kept only to save work another time (a cache, a verdict): written whole beside its place and moved over
/// it, so a reader finds the old file or the new one, never half of one. A write that fails leaves nothing behind
/// and is not an error: the work is done again next time.
/// </summary>
public static class KeptFile
{
    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/>; false when the folder could not take it.</summary>
    public static bool Write(string path, Action<Stream> write)
    {
        var temp = path + ".new";
        try
        {
            using (var file = File.Create(temp)) write(file);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
