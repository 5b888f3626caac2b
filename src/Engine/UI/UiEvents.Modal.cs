namespace Lintora.Engine;

// Modal panels and the back key: one place decides what holds the pointer and what Esc closes.
public sealed partial class UiEvents
{
    readonly List<ModalPanel> modals = new();
    readonly List<BackKeyFallback> fallbacks = new();

    internal void Register(ModalPanel m)
    {
        if (!modals.Contains(m)) modals.Add(m);
    }

    internal void Unregister(ModalPanel m) => modals.Remove(m);

    internal void Register(BackKeyFallback f)
    {
        fallbacks.Remove(f);
        fallbacks.Add(f);
    }

    internal void Unregister(BackKeyFallback f) => fallbacks.Remove(f);

    /// <summary>The open modal panel drawn last (the one on top), or null.</summary>
    public ModalPanel? TopModal
    {
        get
        {
            ModalPanel? top = null;
            for (int i = 0; i < modals.Count; i++)
            {
                var m = modals[i];
                if (!m.IsOpen) continue;
                if (top == null || DrawnAfter(m.Node, top.Node)) top = m;
            }
            return top;
        }
    }

    /// <summary>True while a modal panel is open: the world behind the interface gets no presses, turns or jabs.</summary>
    public bool ModalOpen
    {
        get
        {
            for (int i = 0; i < modals.Count; i++)
                if (modals[i].IsOpen) return true;
            return false;
        }
    }

    static bool DrawnAfter(Node a, Node b)
    {
        var ca = Canvas.RootOf(a);
        var cb = Canvas.RootOf(b);
        if (ca != null && cb != null && ca != cb) return CompareCanvases(ca, cb) > 0;
        return CompareHierarchy(a, b) > 0;
    }

    static bool IsOpenModal(Node n)
    {
        var cs = n.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is ModalPanel m && m.IsOpen) return true;
        return false;
    }

    void RouteBackKey()
    {
        // Esc, or the gamepad's B (its usual back button).
        if (!world.Input.GetKeyDown(Key.Escape) && !world.Input.Gamepad.Down(PadButton.B)) return;
        // A field being typed in takes Esc for itself: it leaves the field. A piece carried with the keys takes it too:
        // it is put back.
        if (Focused is InputField) return;
        if (world.FindSystem<FocusNavigator>() is { Carrying: true }) return;
        PressBack();
    }

    /// <summary>The back key: closes the topmost modal panel, or, with none open, runs the screen's own back action.</summary>
    public void PressBack()
    {
        Action? back;
        string what;
        if (TopModal is { } top)
        {
            back = top.Back;
            what = top.Node.Name;
        }
        else
        {
            var f = LastFallback();
            back = f?.Back;
            what = f?.Node.Name ?? "no screen";
        }
        if (back == null) return;
        try { back(); }
        catch (Exception e) { Log.Error($"The back key failed on {what}: {e}"); }
    }

    BackKeyFallback? LastFallback()
    {
        for (int i = fallbacks.Count - 1; i >= 0; i--)
            if (fallbacks[i].IsActiveAndEnabled && !fallbacks[i].IsDestroyed) return fallbacks[i];
        return null;
    }
}
