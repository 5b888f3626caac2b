namespace Lintora.Engine;

/// <summary>The moments of a frame at which systems run.</summary>
public enum FrameStage
{
    /// <summary>After input is read, before any Update (interface pointer events).</summary>
    BeforeUpdate,
    /// <summary>After Update, routines and delayed calls (tweens, animations).</summary>
    AfterUpdate,
    /// <summary>After LateUpdate (layout).</summary>
    AfterLateUpdate,
    /// <summary>After destruction and scene loads, before the frame is drawn.</summary>
    EndOfFrame,
}

/// <summary>An engine subsystem that lives once per world (physics, interface events, tweens ...).</summary>
public interface IWorldSystem
{
    /// <summary>Called once when the system is added to a world.</summary>
    void Attach(World world);

    /// <summary>Called at every stage of every frame.</summary>
    void Tick(FrameStage stage);
}
