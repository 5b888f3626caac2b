using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Platform;

/// <summary>A desktop object standing where the phone has a Java object: it answers Java method names with arguments.</summary>
public sealed class JavaPeer
{
    readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> fields = new(StringComparer.Ordinal);

    /// <summary>A peer of a Java class name.</summary>
    public JavaPeer(string className) => ClassName = className;

    /// <summary>The Java class this object stands for.</summary>
    public string ClassName { get; }

    /// <summary>Answers a method name with a result.</summary>
    public JavaPeer Method(string name, Func<object?[], object?> body)
    {
        methods[name] = body;
        return this;
    }

    /// <summary>Answers a method name without a result.</summary>
    public JavaPeer Method(string name, Action<object?[]> body) => Method(name, a => { body(a); return null; });

    /// <summary>Sets a field readable by name.</summary>
    public JavaPeer Field(string name, object? value)
    {
        fields[name] = value;
        return this;
    }

    /// <summary>True when the method name is answered.</summary>
    public bool Answers(string method) => methods.ContainsKey(method);

    internal bool TryInvoke(string method, object?[] args, out object? result)
    {
        result = null;
        if (!methods.TryGetValue(method, out var body)) return false;
        result = body(args);
        return true;
    }

    internal bool TryGetField(string name, out object? value) => fields.TryGetValue(name, out value);
}

/// <summary>A Java class on the desktop: static methods and fields, and a constructor making instances.</summary>
public sealed class JavaClassDefinition(string name)
{
    /// <summary>The Java class name ("com.vexorin.ads.AdsManager").</summary>
    public string Name { get; } = name;

    /// <summary>Static methods and fields.</summary>
    public JavaPeer Statics { get; } = new(name);

    /// <summary>Makes an instance from constructor arguments; null when the class cannot be constructed.</summary>
    public Func<object?[], JavaPeer>? Constructor { get; set; }
}

/// <summary>The desktop's "Java virtual machine": class names mapped to desktop objects, and messages back to the game.</summary>
public static class JavaBridge
{
    static readonly Dictionary<string, JavaClassDefinition> Classes = new(StringComparer.Ordinal);

    static JavaBridge() => StaticResets.Register(Clear);

    /// <summary>Makes a class known (replacing one of the same name).</summary>
    public static JavaClassDefinition Register(string className)
    {
        var def = new JavaClassDefinition(className);
        Classes[className] = def;
        return def;
    }

    /// <summary>Forgets one class, as if the Java side lacked it.</summary>
    public static void Unregister(string className) => Classes.Remove(className);

    /// <summary>Forgets every class.</summary>
    public static void Clear() => Classes.Clear();

    /// <summary>The class of a name, or null.</summary>
    public static JavaClassDefinition? Find(string className) => Classes.GetValueOrDefault(className);

    /// <summary>
    /// Delivers a message from the Java side to the game object of that name, on the main thread at the start of the next
    /// frame (safe from any thread). An object that is missing or does not take the method drops the message with a log line.
    /// </summary>
    public static void SendMessage(World world, string objectName, string method, string argument) =>
        world.Post(() =>
        {
            foreach (var receiver in world.FindObjectsOfType<IJavaMessageReceiver>())
            {
                if (receiver is not Component c || c.Node.Name != objectName || c.IsDestroyPending) continue;
                if (receiver.OnJavaMessage(method, argument)) return;
            }
            Log.Warning($"Java message {method}(\"{argument}\") for '{objectName}' found no receiver.");
        });
}

/// <summary>A game component that takes messages the Java side addresses to its object by name.</summary>
public interface IJavaMessageReceiver
{
    /// <summary>Handles a message; false when the method is not one of its own.</summary>
    bool OnJavaMessage(string method, string argument);
}

/// <summary>A reference to a Java object: instance calls by method name.</summary>
public sealed class AndroidJavaObject
{
    internal AndroidJavaObject(JavaPeer peer) => Peer = peer;

    /// <summary>The desktop object behind the reference.</summary>
    public JavaPeer Peer { get; }

    /// <summary>The Java class name.</summary>
    public string ClassName => Peer.ClassName;

    /// <summary>A new object of a class made with its constructor, or null (logged) when the class or its constructor is missing.</summary>
    public static AndroidJavaObject? Create(string className, params object?[] args)
    {
        var def = JavaBridge.Find(className);
        if (def?.Constructor == null)
        {
            Log.Error($"Java class {className} is not available.");
            return null;
        }
        return new AndroidJavaObject(def.Constructor(args));
    }

    /// <summary>Wraps a desktop object.</summary>
    public static AndroidJavaObject Of(JavaPeer peer) => new(peer);

    /// <summary>Calls a method without a result.</summary>
    public void Call(string method, params object?[] args) => Invoke(Peer, method, args);

    /// <summary>Calls a method and converts its result; the default for a missing method or a result of another type.</summary>
    public T? Call<T>(string method, params object?[] args) => Convert<T>(Invoke(Peer, method, args));

    internal static object? Invoke(JavaPeer peer, string method, object?[] args)
    {
        try
        {
            if (peer.TryInvoke(method, args, out var result)) return Wrap(result);
            Log.Error($"Java method {peer.ClassName}.{method} does not exist.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception on the Java side surfaces as a logged error; the game goes on.
            Log.Error($"Java method {peer.ClassName}.{method} failed: {e.Message}");
        }
        return null;
    }

    static object? Wrap(object? result) => result is JavaPeer p ? new AndroidJavaObject(p) : result;

    internal static T? Convert<T>(object? value) => value is T t ? t : default;
}

/// <summary>A reference to a Java class: static calls and fields by name.</summary>
public sealed class AndroidJavaClass
{
    readonly JavaClassDefinition definition;

    AndroidJavaClass(JavaClassDefinition definition) => this.definition = definition;

    /// <summary>The Java class name.</summary>
    public string ClassName => definition.Name;

    /// <summary>The class of a name, or null (logged) when the Java side lacks it.</summary>
    public static AndroidJavaClass? Find(string className)
    {
        var def = JavaBridge.Find(className);
        if (def == null)
        {
            Log.Error($"Java class {className} is not available.");
            return null;
        }
        return new AndroidJavaClass(def);
    }

    /// <summary>Calls a static method without a result.</summary>
    public void CallStatic(string method, params object?[] args) => AndroidJavaObject.Invoke(definition.Statics, method, args);

    /// <summary>Calls a static method and converts its result.</summary>
    public T? CallStatic<T>(string method, params object?[] args) =>
        AndroidJavaObject.Convert<T>(AndroidJavaObject.Invoke(definition.Statics, method, args));

    /// <summary>Reads a static field; the default when missing.</summary>
    public T? GetStatic<T>(string field)
    {
        if (!definition.Statics.TryGetField(field, out var v))
        {
            Log.Error($"Java field {ClassName}.{field} does not exist.");
            return default;
        }
        return AndroidJavaObject.Convert<T>(v is JavaPeer p ? AndroidJavaObject.Of(p) : v);
    }
}
