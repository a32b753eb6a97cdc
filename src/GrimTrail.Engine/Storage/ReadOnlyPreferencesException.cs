namespace GrimTrail.Engine.Storage;

/// <summary>The preferences file can be read but not written; carries what it holds.</summary>
public sealed class ReadOnlyPreferencesException : IOException
{
    public ReadOnlyPreferencesException()
    {
    }

    public ReadOnlyPreferencesException(string message)
        : base(message)
    {
    }

    public ReadOnlyPreferencesException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ReadOnlyPreferencesException(string message, IReadOnlyList<PreferenceEntry> entries, Exception inner)
        : base(message, inner) => Entries = entries;

    public IReadOnlyList<PreferenceEntry> Entries { get; } = [];
}
