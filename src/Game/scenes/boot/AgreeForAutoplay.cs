using Lintora.Engine;

namespace Lintora.Game;

/// <summary>Agrees to the consent on the autoplay bot's behalf once the dialog is up.</summary>
public sealed class AgreeForAutoplay : Component
{
    public UserChoose? Choose;

    protected override void Update()
    {
        if (Choose == null || !UserChoose.ConsentPending) return;
        Log.Info("autoplay: the consent dialog is agreed to for the bot");
        Choose.OnClickAgree();
        Choose = null;
    }
}
