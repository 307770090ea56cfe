/*
 * Checks counting, listing and parsing of enumerations by EnumUtils. The small enumerations
 * declared here each bring one difficulty, such as negative values, an unsigned 64-bit range or
 * aliases. EnumCount is a static cache shared by everything in the process, so a test that plants
 * an entry has to take it out again. Parse throws on bad input, while TryParse reports false and
 * is stricter about what it accepts.
 */
using Game.Utilities;

namespace Hush.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class EnumUtilsTests
{
    // The shape of the game status: three states numbered from 0.
    public enum StatusOfGame { Menu, Game, End }
    /// <summary>
    /// Declared out of order and with negatives: ordering by the raw unsigned bits, as
    /// Enum.GetValues does, would put -2 and -1 after 5.
    /// </summary>
    enum Signed : short { Zero = 0, MinusTwo = -2, Five = 5, MinusOne = -1 }
    /// <summary>
    /// Top does not fit in a long; a cast would make it -1 and sort it first.
    /// </summary>
    enum Wide : ulong { Top = ulong.MaxValue, One = 1, Zero = 0 }
    /// <summary>
    /// Three names for two distinct values, which tells counting names from counting values.
    /// </summary>
    enum Aliased { First = 1, Primary = 1, Second = 2 }
    enum NeverCounted { A, B }

    [Fact]
    public void Count_is_worked_out_once_per_enumeration_and_is_0_for_a_type_that_is_not_one()
    {
        Assert.Equal(3, EnumUtils.GetCount<StatusOfGame>());
        Assert.Equal(3, EnumUtils.EnumCount[typeof(StatusOfGame)]);
        Assert.Equal(3, EnumUtils.GetCount<Aliased>());  // declared values, aliases included

        EnumUtils.EnumCount[typeof(NeverCounted)] = 9;  // a planted entry proves the second ask reads the cache
        Assert.Equal(9, EnumUtils.GetCount<NeverCounted>());
        // Takes the false count out again, as the real one is 2 and the cache outlives this test.
        EnumUtils.EnumCount.Remove(typeof(NeverCounted));

        Assert.Equal(0, EnumUtils.GetCount<int>());
        Assert.False(EnumUtils.EnumCount.ContainsKey(typeof(int)));
    }

    [Fact]
    public void Values_come_in_ascending_numeric_order_in_a_new_array_each_time()
    {
        Assert.Equal([Signed.MinusTwo, Signed.MinusOne, Signed.Zero, Signed.Five], EnumUtils.GetValues<Signed>());
        Assert.Equal([Wide.Zero, Wide.One, Wide.Top], EnumUtils.GetValues<Wide>());
        var first = EnumUtils.GetValues<StatusOfGame>();
        // Overwrites the returned array; if it were shared, the next call would start with End.
        first[0] = StatusOfGame.End;
        Assert.Equal([StatusOfGame.Menu, StatusOfGame.Game, StatusOfGame.End], EnumUtils.GetValues<StatusOfGame>());
    }

    /// <summary>
    /// A null in the second column means that Parse must throw. Numeric text is accepted here, so
    /// "2" gives End.
    /// </summary>
    public static TheoryData<object?, StatusOfGame?> ParseCases => new()
    {
        { "Game", StatusOfGame.Game },
        { StatusOfGame.End, StatusOfGame.End },
        { 1, StatusOfGame.Game },
        { "2", StatusOfGame.End },
        { "game", null },  // names are case-sensitive
        { "Pause", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void Parse_reads_a_name_or_a_number_and_refuses_an_unknown_name(object? value, StatusOfGame? expected)
    {
        if (expected is { } member) Assert.Equal(member, EnumUtils.Parse<StatusOfGame>(value!));
        else Assert.ThrowsAny<ArgumentException>(() => EnumUtils.Parse<StatusOfGame>(value!));
    }

    /// <summary>
    /// Unlike Parse, a number counts only with the enumeration's underlying type, here int, and
    /// only if a member has that value.
    /// </summary>
    public static TheoryData<object?, bool, StatusOfGame> TryParseCases => new()
    {
        { "End", true, StatusOfGame.End },
        { 1, true, StatusOfGame.Game },
        { StatusOfGame.Game, true, StatusOfGame.Game },
        { "end", false, default },
        { 3, false, default },          // a number of no member
        { "1", false, default },        // text is read as a name only
        { 1L, false, default },         // not the underlying type
        { 1.0, false, default },
        { null, false, default },
    };

    [Theory]
    [MemberData(nameof(TryParseCases))]
    public void TryParse_accepts_only_defined_members_and_otherwise_gives_the_default(object? value, bool ok, StatusOfGame expected)
    {
        // Starts at a value other than the default, so a failing call has to write the default
        // itself for the last check to hold.
        var result = StatusOfGame.End;
        Assert.Equal(ok, EnumUtils.TryParse(value, out result));
        Assert.Equal(expected, result);
    }
}
