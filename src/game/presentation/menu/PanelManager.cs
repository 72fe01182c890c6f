using Riftball.Engine;
using Riftball.Engine.Animation;

namespace Riftball.Presentation.Menu;

/// <summary>A panel that opens and closes through its controller's flag "isOpen"; buttons call its operations.</summary>
public sealed class PanelManager : Component
{
    public Animator? _anim;
    /// <summary>The state the panel takes when it is activated.</summary>
    public bool isOpenOnStart;

    public override void Awake()
    {
        _anim = GetComponent<Animator>();
        if (isOpenOnStart) OpenPanel();
        else ClosePanel();
    }

    public void OpenPanel()
    {
        log.Info("open panel: " + gameObject.name);
        SetOpen(true);
    }

    public void ClosePanel() => SetOpen(false);

    public bool isOpen => _anim != null && _anim.GetBool(AnimationFlags.IsOpen);

    private void SetOpen(bool open)
    {
        if (_anim == null)
        {
            log.Warn($"{gameObject.path}: the panel has no animation controller to set \"{AnimationFlags.IsOpen}\" on");
            return;
        }
        _anim.SetBool(AnimationFlags.IsOpen, open);
    }
}
