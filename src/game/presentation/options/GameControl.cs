namespace Riftball.Presentation.Options;

/// <summary>The controls a player can put on other keys; their names are the input actions'.</summary>
public enum GameControl { SteerLeft, SteerRight, Pause }
