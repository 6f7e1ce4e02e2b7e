/*
 * Funnels the game's log calls into the engine log along two routes. Messages of any type go
 * through Write, which turns them into text and passes on the level, context and stack-trace
 * choice. Exceptions go to EngineLog.Exception, after a context that has been destroyed is
 * dropped.
 */
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.Utilities;

/// <summary>The game's single entry to the engine log: L information, W warning, E error.</summary>
public static class Log
{
    public static void L(object? message, bool withStackTrace) => Write(LogLevel.Log, message, null, withStackTrace);
    public static void W(object? message, bool withStackTrace) => Write(LogLevel.Warning, message, null, withStackTrace);
    public static void E(object? message, bool withStackTrace) => Write(LogLevel.Error, message, null, withStackTrace);

    /// <summary>
    /// A literal true or false as second argument binds to the bool overload, because an exact
    /// match beats boxing to object; any other second argument is taken as context and the stack
    /// trace is on.
    /// </summary>
    public static void L(object? message, object? context) => Write(LogLevel.Log, message, context, true);
    public static void W(object? message, object? context) => Write(LogLevel.Warning, message, context, true);
    public static void E(object? message, object? context) => Write(LogLevel.Error, message, context, true);

    public static void L(object? message, object? context, bool withStackTrace) => Write(LogLevel.Log, message, context, withStackTrace);
    public static void W(object? message, object? context, bool withStackTrace) => Write(LogLevel.Warning, message, context, withStackTrace);
    public static void E(object? message, object? context, bool withStackTrace) => Write(LogLevel.Error, message, context, withStackTrace);

    /// <summary>
    /// The null context still picks the Exception overload below, since Exception is more specific
    /// than object. An exception held in an object variable is instead logged as message text.
    /// </summary>
    public static void E(Exception? exception) => E(exception, null);

    /// <summary>Writes the exception; the context is attached only while it is a live scene object or component.</summary>
    public static void E(Exception? exception, object? context)
    {
        // A null exception writes nothing, whereas a null message is written as "null".
        if (exception == null) return;
        // Order matters: the two guarded arms keep live objects, so a scene object or component
        // reaching the third arm is destroyed and becomes null. Other contexts, null included,
        // pass unchanged.
        object? live = context switch
        {
            SceneObject o when !o.IsDestroyed => o,
            Component c when !c.IsDestroyed => c,
            SceneObject or Component => null,
            _ => context,
        };
        EngineLog.Exception(exception, live);
    }

    private static void Write(LogLevel level, object? message, object? context, bool withStackTrace)
        => EngineLog.Write(level, message?.ToString() ?? "null", context, withStackTrace);
}
