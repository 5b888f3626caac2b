/*
 * Checks that a second YaSingleton component takes over Instance from the first, and that being
 * replaced does not destroy the older component.
 */
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Tests.Common;

public sealed class YaSingletonTests
{
    sealed class Probe : YaSingleton<Probe>;

    [Fact]
    public void Newest_instance_wins()
    {
        using var host = new GameHost();
        var world = host.World;
        var a = new Node("a").AddComponent<Probe>();
        Assert.Same(a, Probe.Instance);
        var b = new Node("b").AddComponent<Probe>();
        Assert.Same(b, Probe.Instance);
        Assert.False(a.IsDestroyed);
    }
}
