namespace Hush.Engine;

/// <summary>Marks a non-public field (or property) that templates may set. Public fields are authored without it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute { }
