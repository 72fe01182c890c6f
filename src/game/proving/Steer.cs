namespace Riftball.Proving;

/// <summary>What the player holds during one beat of an input plan.</summary>
public enum Steer : byte
{
    None = 0,
    Left = 1,
    Right = 2,
}
