namespace Riftball.Services;

/// <summary>The analytics service: named custom events with string keys and integer or text values.</summary>
public interface IAnalyticsService
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> data);
}
