namespace Lintora.Engine;

/// <summary>Transparency and touchability for a widget and everything below it; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    /// <summary>Opacity, 0..1, multiplied into every widget below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, widgets below take no input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, widgets below let the pointer through.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one are not applied.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Shows (alpha 1, taking input) or hides (alpha 0, letting the pointer through) the layer.</summary>
    public void SetShown(bool shown)
    {
        Alpha = shown ? 1f : 0f;
        Interactable = shown;
        BlocksRaycasts = shown;
    }

    /// <summary>The combined alpha, interactability and blocking that apply to a node from its groups.</summary>
    public static GroupState StateOf(Node node)
    {
        var s = GroupState.Default;
        for (Node? n = node; n != null; n = n.Parent)
        {
            var stop = false;
            var cs = n.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                s = s.Apply(g);
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return s;
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new CanvasGroup
    {
        alpha = alpha,
        Interactable = Interactable,
        BlocksRaycasts = BlocksRaycasts,
        IgnoreParentGroups = IgnoreParentGroups,
    };
}

/// <summary>What the groups above a widget add up to.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    /// <summary>No group: opaque, interactable, blocking.</summary>
    public static readonly GroupState Default = new(1f, true, true);

    /// <summary>This state with one more group applied.</summary>
    public GroupState Apply(CanvasGroup g) => new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
