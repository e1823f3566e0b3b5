namespace Orv.Engine;

/// <summary>A binding is missing, ambiguous or circular, or a constructor or <c>Inject</c> method failed.</summary>
public sealed class ContainerException : Exception
{
    public ContainerException(string message) : base(message) { }

    public ContainerException(string message, Exception inner) : base(message, inner) { }

    /// <summary>The type being built when the failure happened (null for a direct resolve).</summary>
    public Type? Consumer { get; init; }

    /// <summary>The type that could not be provided.</summary>
    public Type? Missing { get; init; }

    /// <summary>Every failure <see cref="Container.Verify"/> found, one line each (empty for other failures).</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];
}
