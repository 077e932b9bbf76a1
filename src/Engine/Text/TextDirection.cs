namespace BoltBarrage.Engine.Text;

/// <summary>Paragraph direction. <see cref="Auto"/> takes it from the first letter of the paragraph.</summary>
public enum TextDirection
{
    Auto,
    LeftToRight,
    RightToLeft,
}

/// <summary>Where a laid-out line sits in its box: right-to-left paragraphs hug the right edge.</summary>
public enum TextAlignment
{
    Left,
    Right,
}
