using System.Diagnostics;

namespace Glasshide.Engine.Core;

/// <summary>
/// Contains failures of behaviour calls: a call that throws ends there, is logged once per
/// (component type, place, exception type) with the object's path, and the frame goes on.
/// </summary>
public sealed class FailureGuard
{
    private readonly Log log;
    private readonly HashSet<(Type, string, Type)> reported = new();

    internal FailureGuard(Log log) => this.log = log;

    /// <summary>Every failure caught so far, reported or not (tests read it to assert a clean run).</summary>
    public int FailureCount { get; private set; }

    /// <summary>The most recent failure, for tests and diagnostics.</summary>
    public Exception? LastFailure { get; private set; }

    public void Run<T>(T target, string place, Action<T> call) where T : Component
    {
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            Report(target, place, e);
        }
    }

    public void Report(Component target, string place, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        FailureCount++;
        LastFailure = e;
        var type = target.GetType();
        if (!reported.Add((type, place, e.GetType()))) return;
        string where = target.IsDestroyed ? "(destroyed)" : SafePath(target);
        log.Error($"{type.Name}.{place} on {where} failed: {e.GetType().Name}: {e.Message}{TopFrame(e)}");
    }

    private static string SafePath(Component c)
    {
        try { return c.Object.Path; }
        catch (InvalidOperationException) { return "(detached)"; }
    }

    private static string TopFrame(Exception e)
    {
        var frame = new StackTrace(e, fNeedFileInfo: true).GetFrame(0);
        var m = frame?.GetMethod();
        if (m == null) return "";
        string file = frame!.GetFileName() is { } f ? $" in {System.IO.Path.GetFileName(f)}:{frame.GetFileLineNumber()}" : "";
        return $" (at {m.DeclaringType?.Name}.{m.Name}{file})";
    }
}
