namespace Lintora.Game.Stage;

/// <summary>The tutorial hand of the felting scene: the jab hint and the drag hint, each shown until its key is set.</summary>
public interface ITutorialHand
{
    /// <summary>Shows or hides the hand.</summary>
    void ShowState(bool show);

    /// <summary>The jab hint: shown once in the app's life ("Animation_01"), hidden on later calls.</summary>
    void PlayAnimation_1();

    /// <summary>The drag hint: shown while "Animation_02" is unset, hidden once it is.</summary>
    void PlayAnimation_2();
}
