/// <summary>
/// The game's entry in the class registry: its component and state behaviour classes, which
/// templates and controllers name. A program (and each test project) calls Register once at
/// start-up, before it loads a template.
/// </summary>
public static class GameClasses
{
    public static void Register() => ClassRegistry.AddAssembly(typeof(GameClasses).Assembly);
}
