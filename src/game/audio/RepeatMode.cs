using Riftball.Engine;
namespace Riftball.Audio;

/// <summary>What the music manager does after a track.</summary>
public enum RepeatMode
{
    /// <summary>After the last track start again at the first.</summary>
    Playlist = 0,
    /// <summary>Play the same track again and again.</summary>
    Track = 1,
    /// <summary>Stop after the last track.</summary>
    None = 2,
}
