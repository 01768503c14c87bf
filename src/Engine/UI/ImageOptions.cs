namespace Engine.UI;

/// <summary>The shape an image draws inside its rectangle; round shapes fit the largest centred square.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>Corners rounded by <see cref="Image.cornerRadius"/>.</summary>
    RoundedRectangle,

    Circle,

    /// <summary>A circle outline.</summary>
    Ring,

    /// <summary>A five-pointed star.</summary>
    Star,

    /// <summary>A gold coin: a disc with a rim.</summary>
    Coin,

    /// <summary>A cut gem.</summary>
    Gem,

    /// <summary>An arrow pointing right.</summary>
    Arrow,

    /// <summary>A pointing hand, for tutorial hints.</summary>
    Hand,

    /// <summary>A toothed wheel, for a settings button.</summary>
    Gear,
}

/// <summary>Whether an image shows whole or only its filled part.</summary>
public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>The edge the fill grows from: Left or Right for horizontal fills, Bottom or Top for vertical ones.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
