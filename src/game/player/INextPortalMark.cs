namespace Riftball.Player;

/// <summary>Marks a portal object as the exit the ball is heading for; the face looks at it.</summary>
public interface INextPortalMark
{
    bool isNextPortal { get; }
}
