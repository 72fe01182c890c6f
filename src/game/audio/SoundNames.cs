/*
 * Holds the string keys that tie each sound's registration, its lookup and its optional
 * replacement file together, so changing a value also changes the file name that overrides that
 * sound. It has no state or logic; the values are compile-time constants.
 */
using Riftball.Engine;
namespace Riftball.Audio;

/// <summary>
/// The names the game's sounds are registered under (runtime.assets, type AudioClip). A file
/// content/sounds/NAME.wav replaces the generated sound of that name.
/// </summary>
public static class SoundNames
{
    /// <summary>
    /// From here to ButtonClick, each value equals the name of the SoundEffects method that
    /// synthesizes that effect at 44100 Hz.
    /// </summary>
    public const string Jump = "Jump";
    public const string Knock = "Knock";
    public const string PortalOpen = "PortalOpen";
    public const string PortalClose = "PortalClose";
    public const string ExitPortal = "ExitPortal";
    public const string Teleporter = "Teleporter";
    public const string Key = "Key";
    public const string Diamond = "Diamond";
    public const string BonusSpeed = "BonusSpeed";
    public const string BonusScale = "BonusScale";
    public const string BonusDecreaseDifficulty = "BonusDecreaseDifficulty";
    public const string BonusSpeedForDirectionMovement = "BonusSpeedForDirectionMovement";
    public const string EnemyBurst = "EnemyBurst";
    public const string Death = "Death";
    public const string Buy = "Buy";
    public const string Reward = "Reward";
    public const string ButtonClick = "ButtonClick";

    /// <summary>
    /// The music values repeat the name given to each TrackStyle in MusicComposer, where it is a
    /// separate literal: "MusicMenu" here and in MusicComposer.Menu. The compiler won't notice if
    /// the two drift apart, so change both together.
    /// </summary>
    public const string MusicMenu = "MusicMenu";
    public const string MusicRun = "MusicRun";
    public const string MusicChallenge = "MusicChallenge";
    public const string MusicClimbing = "MusicClimbing";
    public const string MusicSlalom = "MusicSlalom";
    public const string MusicSkyJump = "MusicSkyJump";
    public const string MusicSlide = "MusicSlide";
    public const string MusicFly = "MusicFly";
}
