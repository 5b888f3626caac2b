using Lintora.Engine;

namespace Lintora.Game.Content;

/// <summary>Fills the text widget on its node from a language key, once, when first enabled.</summary>
public sealed class GPLocalizedText : Component
{
    public string key = "";
    public Text? selfText;
    bool done;

    protected override void OnEnable()
    {
        if (done) return;
        done = true;
        selfText = Node.GetComponent<Text>();
        var mgr = GPLocalizeMgr.InstanceOrNull;
        // Before the table is ready the widget keeps its scene text; it does not try again.
        if (mgr != null && mgr.GetIsReady() && selfText != null)
            selfText.Value = mgr.GetLocalizedValue(key);
    }
}
