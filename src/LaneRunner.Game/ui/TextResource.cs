namespace LaneRunner.Game.UI;

/// <summary>One language's texts: its name and the lines of key "=" text.</summary>
public class TextResource
{
    public TextResource(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }
}
