namespace Ardent.Engine;

/// <summary>
/// Marks a static field that is one per process on purpose: what every runtime must agree on
/// (interned ids, instance ids), caches of facts about types, and what the process itself owns
/// (the log, the shared HTTP client, loaded font files). Such a field is safe from any thread.
/// Every other static field is a constant, an immutable value or scratch kept per thread.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessWideAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
