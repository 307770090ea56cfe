using System.Reflection;

namespace Hush.Game.Tests.Support;

/// <summary>
/// Runs a test with the shared tuning record changed, then puts every field back: the record is
/// loaded once for the whole process, so a change left behind would leak into later tests.
/// </summary>
public static class Tuning
{
    public static void With(Action<Configuration> change, Action body)
    {
        Configuration config;
        using (new HeadlessHost()) config = Configuration.Data;
        var fields = typeof(Configuration).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var saved = fields.Select(f => f.GetValue(config)).ToArray();
        try
        {
            change(config);
            body();
        }
        finally
        {
            for (int i = 0; i < fields.Length; i++) fields[i].SetValue(config, saved[i]);
        }
    }
}
