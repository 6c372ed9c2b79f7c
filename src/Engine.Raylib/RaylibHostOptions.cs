namespace Engine.Raylib;

/// <summary>How <see cref="RaylibHost"/> opens its window. Read once, when the window opens.</summary>
public sealed record RaylibHostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Morvane";

    /// <summary>Wanted client width in pixels before fitting to the display.</summary>
    public int Width { get; init; } = 1334;

    /// <summary>Wanted client height in pixels before fitting to the display.</summary>
    public int Height { get; init; } = 750;

    /// <summary>Ask for 4x multisampling (the quality setting at start); falls back to none when the display has no such mode.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Folder of the packaged fonts; defaults to Data/Fonts next to the executable.</summary>
    public string? FontDirectory { get; init; }

    /// <summary>Pixel size the fonts are rasterised at; text of other sizes is scaled from it.</summary>
    public int FontRasterSize { get; init; } = 64;

    /// <summary>Open the audio device (when the machine has one).</summary>
    public bool Audio { get; init; } = true;
}
