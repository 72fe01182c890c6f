namespace Riftball.Run;

/// <summary>How a sequencer mirrors its dimensions: at random (the game), never, or always.</summary>
public enum MirrorChoice
{
    Random = 0,
    Never = 1,
    Always = 2,
}
