using System.Reflection;
using System.Runtime.CompilerServices;
using Lintora.Game.Common;
using Lintora.Game.Hall;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Common;

/// <summary>Process-wide game state returns to its first state through the one reset call.</summary>
public sealed class StaticResetsTests
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // The game's types with a static field that can change: the single instances (each closed base of YaSingleton),
    // handlers, bridge caches. Fields the compiler makes for lambdas and iterators hold no state of the game's.
    static List<(Type Type, FieldInfo[] Fields)> StatefulTypes()
    {
        var game = typeof(StaticResets).Assembly;
        var types = game.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.IsGenericTypeDefinition)
            .Concat(game.GetTypes().Select(t => t.BaseType).OfType<Type>().Where(b => b.IsConstructedGenericType && b.Assembly == game))
            .Distinct();
        return types
            .Select(t => (t, t.GetFields(Statics).Where(f => !f.IsLiteral && !f.IsInitOnly).ToArray()))
            .Where(x => x.Item2.Length > 0)
            .ToList();
    }

    static Dictionary<string, string> Snapshot(IEnumerable<(Type Type, FieldInfo[] Fields)> types)
    {
        var state = new Dictionary<string, string>();
        foreach (var (type, fields) in types)
            foreach (var f in fields)
            {
                var v = f.GetValue(null);
                // Values compare by value; objects by whether there is one (handlers and stand-ins are made anew).
                state[$"{type}.{f.Name}"] = v switch
                {
                    null => "null",
                    string or ValueType => $"{v}",
                    _ => "set",
                };
            }
        return state;
    }

    [Fact]
    public void Every_type_holding_process_wide_state_registers_its_reset()
    {
        var types = StatefulTypes();
        Assert.Contains(types, t => t.Type == typeof(YaSingleton<RoomHallManager>));
        var missing = new List<string>();
        foreach (var (type, _) in types)
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (!StaticResets.HasReset(type)) missing.Add(type.FullName!);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void A_played_run_leaves_nothing_behind_after_the_reset()
    {
        var types = StatefulTypes();
        foreach (var (type, _) in types) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        StaticResets.ResetAll();
        var first = Snapshot(types);

        using (var run = GameHost.WithGame(consented: false))
        {
            run.World.Scenes.LoadSceneNow(SceneNumbers.Boot);
            run.StepSeconds(2);
            run.ClickButton("AgreeButton");
            run.StepSeconds(3);
            Assert.NotEqual(first, Snapshot(types));
        }

        var after = Snapshot(types);
        var left = first.Where(kv => after[kv.Key] != kv.Value).Select(kv => $"{kv.Key}: {kv.Value} -> {after[kv.Key]}").ToList();
        Assert.Empty(left);
    }
}
