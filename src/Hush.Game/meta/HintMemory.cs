/// <summary>
/// Which first-time hints the player has already followed: one integer under its own store key,
/// a bit per <see cref="HintKind"/>, written as soon as a hint is learnt. A hint once learnt is
/// never shown again, in any level or later run.
/// </summary>
public static class HintMemory
{
    public const string StoreKey = "Hints";

    /// <summary>Every bit of a known hint; a stored number with other bits keeps them but they mean nothing.</summary>
    public const int AllLearnt = (1 << 6) - 1;

    public static bool IsLearnt(HintKind kind) => (World.Current.Store.GetInt(StoreKey, 0) & Bit(kind)) != 0;

    public static bool AllDone => (World.Current.Store.GetInt(StoreKey, 0) & AllLearnt) == AllLearnt;

    public static void Learn(HintKind kind)
    {
        var store = World.Current.Store;
        int learnt = store.GetInt(StoreKey, 0);
        if ((learnt & Bit(kind)) == 0) store.SetInt(StoreKey, learnt | Bit(kind));
    }

    static int Bit(HintKind kind) => 1 << (int)kind;
}
