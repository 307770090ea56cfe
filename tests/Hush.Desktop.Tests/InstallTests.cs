/*
 * Checks what a desktop installation shows: the painted icon, the launcher entry and the version
 * line. The icon is sampled at a few points given as fractions of its size. The entry is tested
 * first as text, then by writing it with its icon under a temporary folder, and the version by
 * running the program's entry point with the console captured.
 */
namespace Hush.Desktop.Tests;

public class InstallTests
{
    static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, float x, float y)
    {
        // Four bytes per pixel, row after row. At size 128 the point (0.5, 0.95) is column 64 of
        // row 121, so it starts at byte 62208. Fractions must stay below 1, as x = 1 would land in
        // the next row.
        int i = ((int)(y * size) * size + (int)(x * size)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void The_icon_is_a_rounded_square_with_a_yellow_fan_and_the_green_player_outside_it()
    {
        var icon = AppIcon.Paint(128);
        Assert.Equal(128 * 128 * 4, icon.Length);
        Assert.Equal(0, At(icon, 128, 0.005f, 0.005f).A);      // the rounded corner is clear
        Assert.Equal(255, At(icon, 128, 0.5f, 0.95f).A);        // the edge's middle is not
        var fan = At(icon, 128, 0.5f, 0.55f);
        // The bounds are loose so that shading can vary: yellow means strong red and green with
        // little blue.
        Assert.True(fan.R > 150 && fan.G > 120 && fan.B < 110, $"fan {fan}");
        var player = At(icon, 128, 0.82f, 0.5f);
        Assert.True(player.G > 150 && player.R < 140, $"player {player}");
        var ground = At(icon, 128, 0.12f, 0.2f);                // beside the fan: the night ground
        Assert.True(ground.B > ground.R && ground.R < 60, $"ground {ground}");
    }

    [Fact]
    public void The_desktop_entry_starts_this_program_with_each_argument_quoted()
    {
        // The space in the path and the percent, dollar and quote signs in the argument each need
        // their own treatment in an Exec line.
        string text = DesktopEntry.Text(["/opt/my games/Hush.Desktop", "50%$\"x\""], "/icons/hush.png");
        var lines = text.Split('\n');
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Name=Hush", lines);
        Assert.Contains("Icon=/icons/hush.png", lines);
        // A percent sign starts a field code in Exec, so it is doubled; dollar and quote signs get
        // a backslash inside the quotes.
        Assert.Contains("Exec=\"/opt/my games/Hush.Desktop\" \"50%%\\$\\\"x\\\"\"", lines);
    }

    [Fact]
    public void Desktop_entry_writes_the_entry_and_a_png_icon_under_the_folder()
    {
        string root = Directory.CreateTempSubdirectory("hush-entry-").FullName;
        try
        {
            var (output, errors) = (new StringWriter(), new StringWriter());
            Assert.Equal(0, DesktopEntry.Run(root, output, errors));
            Assert.Equal("", errors.ToString());
            string entry = File.ReadAllText(Path.Combine(root, "applications", "hush.desktop"));
            string icon = Path.Combine(root, "icons", "hicolor", "256x256", "apps", "hush.png");
            Assert.Contains("Icon=" + icon, entry);
            var png = File.ReadAllBytes(icon);
            // The first four bytes of the PNG signature, enough to tell that the icon was encoded
            // and not written as raw pixels.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Version_prints_the_name_and_the_projects_version()
    {
        var output = new StringWriter();
        var old = Console.Out;
        // Console.Out belongs to the whole process, so it is put back even if Main throws.
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["--version"])); }
        finally { Console.SetOut(old); }
        Assert.Matches(@"^Hush \d+\.\d+\.\d+\s*$", output.ToString());
    }
}
