using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Presentation.Menu;

/// <summary>
/// A label whose text depends on the build: <see cref="androidText"/> is the text this build shows
/// (the desktop wording), <see cref="iOSText"/> is kept for the other store's build.
/// </summary>
public sealed class UITextAndroidOrIOS : Component
{
    public string androidText = "";
    public string iOSText = "";

    public override void Start()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = androidText;
        else log.Warn($"{gameObject.path}: UITextAndroidOrIOS has no text label on its object");
    }
}
