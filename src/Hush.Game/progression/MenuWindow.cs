/// <summary>The window waiting for the first press of a level.</summary>
public sealed class MenuWindow : WindowCore
{
}
