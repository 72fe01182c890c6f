using Riftball.Engine;

namespace Riftball.Presentation;

/// <summary>Which of the three palettes of a dimension change: the one just left, the current one, the next one.</summary>
public enum PaletteSlot
{
    Last,
    Current,
    Next,
}

/// <summary>
/// The colour palettes' owner, as the run needs it: each new dimension takes the next palette,
/// and portals paint themselves with the palette they lead from or to.
/// </summary>
public interface IPaletteSequence
{
    void SelectNextPalette();
    Color BackgroundColor(PaletteSlot slot);
    Color PlattformColor(PaletteSlot slot);
}
