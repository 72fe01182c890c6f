using System.Text;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Presentation.Options;

/// <summary>
/// A label that names the controls' keys as the player bound them: in <see cref="template"/>,
/// "{SteerLeft}" becomes "← or A", "{SteerLeft1}" just the first key ("←"), and likewise for
/// SteerRight and Pause. Rewritten whenever the options change.
/// </summary>
public sealed class KeyHintText : Component
{
    public string template = "";

    private int _shownVersion = -1;
    private Text? _label;

    public override void Awake() => _label = GetComponent<Text>();

    public override void Update()
    {
        var options = GameOptions.For(runtime);
        if (_label == null || options.version == _shownVersion) return;
        _shownVersion = options.version;
        _label.text = Format(template, options.controls);
    }

    public static string Format(string template, ControlBindings controls)
    {
        if (template.IndexOf('{') < 0) return template;
        var text = new StringBuilder(template);
        foreach (var control in ControlBindings.Controls)
        {
            string name = control.ToString();
            text.Replace("{" + name + "1}", KeyNames.Of(controls.Get(control, 0)));
            text.Replace("{" + name + "}", controls.Hint(control));
        }
        return text.ToString();
    }
}
