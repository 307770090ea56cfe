namespace Hush.Engine;

public sealed record WorldOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Folder for the progress file, log and screenshots; empty keeps everything in memory.</summary>
    public string UserDataPath { get; init; } = "";
    /// <summary>
    /// Another process holds the data folder (DataFolderLock): progress is read from it, but nothing
    /// is written there (no progress, log or analytics); play keeps its progress in memory.
    /// </summary>
    public bool DataFolderReadOnly { get; init; }
    public float PhysicsDelta { get; init; } = 0.02f;
    /// <summary>Most physics steps one frame may run; the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;
    /// <summary>The folder assets are loaded from; empty means the Assets folder beside the program.</summary>
    public string AssetRoot { get; init; } = "";
    public bool LogToConsole { get; init; }
    public bool LogToFile { get; init; }
    /// <summary>An extra log sink attached before anything is loaded, so lines written while the world is built reach it.</summary>
    public Action<string>? LogSink { get; init; }
}
