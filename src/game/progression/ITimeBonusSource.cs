namespace Riftball.Progression;

/// <summary>The bought abilities, as the countdown needs them: extra seconds per dimension in the endless run.</summary>
public interface ITimeBonusSource
{
    float bonusTime { get; }
}
