namespace Hush.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Rendering.RenderTool.TryRun(args) is int code) return code;
        Console.Error.WriteLine("the desktop host is being built");
        return 1;
    }
}
