namespace Hush.Engine;

/// <summary>
/// A rule about a whole Assets folder that goes beyond loading and building each file (say, that
/// every level can be won). The program registers its checks at start-up
/// (ClassRegistry.AddFolderCheck) and the asset check runs each of them
/// after every file has been loaded and built. A file that failed to load or build is already
/// reported by then and is best skipped.
/// </summary>
public interface IAssetFolderCheck
{
    /// <summary>One line per problem: "file: what is wrong".</summary>
    IEnumerable<string> Check(AssetDatabase assets);
}
