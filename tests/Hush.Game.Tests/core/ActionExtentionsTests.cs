/*
 * Runs each SafeInvoke form through the same three checks: an empty callback, a callback that
 * throws, and a missing handler. A form is named by a string such as "2+h", and Invoke turns that
 * name into a typed call that passes its arguments on to one common body as an array. Guarded and
 * Arity read the expected behaviour back out of the name, so a new form needs an entry in Forms
 * and a case in Invoke.
 */
namespace Hush.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class ActionExtentionsTests
{
    // Every SafeInvoke form by arity, "+h" for the forms guarded by an exception handler.
    public static TheoryData<string> Forms => new() { "0", "0+h", "1", "1+h", "2", "2+h", "3", "3+h", "4" };

    /// <summary>
    /// A form of arity n passes the first n of these. The literals in Invoke must stay equal to
    /// them, because the results are compared with this array.
    /// </summary>
    static readonly object[] Args = [1, "two", 3.5, '4'];

    static bool Guarded(string form) => form.EndsWith("+h");

    // Builds the callback from body (null for an empty callback) and calls the named form with Args.
    static void Invoke(string form, Action<object?[]>? body, Action<Exception>? handler)
    {
        // Lets a null handler through to the guarded forms, which is the very case one of the
        // tests needs.
        Action<Exception> h = handler!;
        switch (form)
        {
            // SafeInvoke is an extension method, so calling it on a null delegate is legal and
            // reaches its own null check.
            case "0": (body == null ? null : new Action(() => body([]))).SafeInvoke(); break;
            case "0+h": (body == null ? null : new Action(() => body([]))).SafeInvoke(h); break;
            case "1": (body == null ? null : new Action<int>(a => body([a]))).SafeInvoke(1); break;
            case "1+h": (body == null ? null : new Action<int>(a => body([a]))).SafeInvoke(1, h); break;
            case "2": (body == null ? null : new Action<int, string>((a, b) => body([a, b]))).SafeInvoke(1, "two"); break;
            case "2+h": (body == null ? null : new Action<int, string>((a, b) => body([a, b]))).SafeInvoke(1, "two", h); break;
            case "3": (body == null ? null : new Action<int, string, double>((a, b, c) => body([a, b, c]))).SafeInvoke(1, "two", 3.5); break;
            case "3+h": (body == null ? null : new Action<int, string, double>((a, b, c) => body([a, b, c]))).SafeInvoke(1, "two", 3.5, h); break;
            case "4": (body == null ? null : new Action<int, string, double, char>((a, b, c, d) => body([a, b, c, d]))).SafeInvoke(1, "two", 3.5, '4'); break;
            default: throw new ArgumentException(form);
        }
    }

    /// <summary>
    /// The first character is the digit: "3+h" gives '3' - '0' = 3.
    /// </summary>
    static int Arity(string form) => form[0] - '0';

    [Theory]
    [MemberData(nameof(Forms))]
    public void An_empty_callback_does_nothing_with_or_without_a_handler(string form)
    {
        int handled = 0;
        Invoke(form, null, _ => handled++);
        // A guarded form accepts a null handler here because there is no callback to run; with a
        // callback the same null is refused.
        Invoke(form, null, null);
        Assert.Equal(0, handled);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void The_callback_gets_its_arguments_and_its_exception_goes_to_the_handler_or_propagates(string form)
    {
        var failure = new InvalidOperationException("boom");
        object?[]? received = null;
        var handled = new List<Exception>();
        void Act() => Invoke(form, args => { received = args; throw failure; }, handled.Add);

        // A guarded form has to return normally; an unguarded one must let the very same exception
        // object out, not a wrapped copy.
        if (Guarded(form)) Act();
        else Assert.Same(failure, Assert.Throws<InvalidOperationException>(Act));

        // The body stores its arguments before it throws, so they can be checked in both cases.
        Assert.Equal(Args.Take(Arity(form)), received!);
        Assert.Equal(Guarded(form) ? [failure] : [], handled);
    }

    [Theory]
    [InlineData("0+h"), InlineData("1+h"), InlineData("2+h"), InlineData("3+h")]
    public void A_guarded_form_refuses_a_missing_handler_before_running_the_callback(string form)
    {
        bool ran = false;
        // The order matters: a missing handler found only after the callback failed would leave
        // the callback's effects behind.
        Assert.Throws<ArgumentNullException>(() => Invoke(form, _ => ran = true, null));
        Assert.False(ran);
    }
}
