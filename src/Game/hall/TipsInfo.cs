using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Hall;

/// <summary>A short popup with one line of text that hides itself two seconds after it was shown.</summary>
public sealed class TipsInfo : YaSingleton<TipsInfo>
{
    public Text? tipText;
    public Node? ScaleParent;

    public void ShowUnlockTipPopUp(string text)
    {
        if (tipText != null)
        {
            tipText.Value = "";
            tipText.Value = text;
        }
        ScaleParent?.SetActive(true);
        Invoke(InvokeDes, 2f);
    }

    public void InvokeDes() => ScaleParent?.SetActive(false);
}
