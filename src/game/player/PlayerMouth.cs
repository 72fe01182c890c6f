using Riftball.Engine;

namespace Riftball.Player;

/// <summary>Marks the object that carries the ball's mouth.</summary>
public sealed class PlayerMouth : Component { }
