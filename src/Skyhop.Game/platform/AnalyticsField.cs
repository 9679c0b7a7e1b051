/// <summary>One named value of a play record: a number, or a text when <see cref="Text"/> is set.</summary>
public readonly record struct AnalyticsField(string Name, double Number, string? Text = null)
{
    public static AnalyticsField Of(string name, double number) => new(name, number);

    public static AnalyticsField Of(string name, string text) => new(name, 0, text);
}
