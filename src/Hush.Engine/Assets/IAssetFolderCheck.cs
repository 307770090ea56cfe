namespace Hush.Engine;

/// <summary>
/// A rule about a whole Assets folder that goes beyond loading and building each file (say, that
/// every level can be won). The asset check finds every public class with a parameterless
/// constructor that implements this, in any assembly that references the engine, and runs it
/// after every file has been loaded and built. A file that failed to load or build is already
/// reported by then and is best skipped.
/// </summary>
public interface IAssetFolderCheck
{
    /// <summary>One line per problem: "file: what is wrong".</summary>
    IEnumerable<string> Check(AssetDatabase assets);
}
