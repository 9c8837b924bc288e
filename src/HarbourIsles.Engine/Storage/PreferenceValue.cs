namespace HarbourIsles.Engine.Storage;

/// <summary>One stored value: an integer or a text, never both.</summary>
internal readonly record struct PreferenceValue
{
    private PreferenceValue(int number, string? text)
    {
        Number = number;
        Text = text;
    }

    public int Number { get; }

    /// <summary>Non-null exactly when the value is a text.</summary>
    public string? Text { get; }

    public bool IsText => Text is not null;

    public static PreferenceValue FromInt(int value) => new(value, null);

    public static PreferenceValue FromText(string value) => new(0, value);
}
