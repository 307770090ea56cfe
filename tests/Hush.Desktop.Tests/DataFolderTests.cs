/*
 * Checks how the data folder is prepared: created when missing, made absolute, or refused with a
 * one-line error. xunit makes a new instance for each test case, so each has its own temporary
 * root, and Dispose removes it.
 */
namespace Hush.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("hush-data-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_missing_folder_is_created_with_its_parents()
    {
        string wanted = Path.Combine(_root, "a", "b");
        Assert.Equal(wanted, DataFolder.Prepare(wanted, out string? error));
        Assert.Null(error);
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void A_relative_folder_becomes_absolute()
    {
        // Starts from the absolute path and works out its relative form, so the test need not
        // change the process's current directory.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(_root, "rel"));
        string? path = DataFolder.Prepare(relative, out _);
        Assert.Equal(Path.Combine(_root, "rel"), path);
    }

    // Without this check the world would throw a stack trace while creating its log file.
    [Theory]
    [InlineData("taken")]
    [InlineData("taken/inside")]
    public void A_file_in_the_way_is_a_one_line_error_naming_the_option(string relative)
    {
        File.WriteAllText(Path.Combine(_root, "taken"), "not a folder");
        // The first case asks for the file itself, the second for a folder beneath it; neither can
        // be created.
        string wanted = Path.Combine(_root, relative);
        Assert.Null(DataFolder.Prepare(wanted, out string? error));
        Assert.NotNull(error);
        Assert.StartsWith($"--data-dir: cannot use '{wanted}' as the data folder (", error);
        Assert.DoesNotContain('\n', error);
        // The same mistake through Main must end with exit code 2, before any window.
        Assert.Equal(2, Program.Main(["--data-dir", wanted]));
    }
}
