using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Range.Desktop.Window;

/// <summary>
/// Routes raylib's own messages into the game's debug log (warnings and errors only) so nothing reaches
/// the terminal.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly object Gate = new();
    private static Action<bool, string>? _sink;

    /// <summary>Installs the callback; <paramref name="sink"/> gets (isError, text).</summary>
    public static void Install(Action<bool, string> sink)
    {
        lock (Gate) _sink = sink;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Changes where messages go (the host's log once a host is attached).</summary>
    public static void Redirect(Action<bool, string>? sink)
    {
        lock (Gate) _sink = sink;
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string message;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                byte* buf = stackalloc byte[512];
                int n = VsnPrintf(buf, 512, text, args);
                message = n >= 0 ? System.Text.Encoding.UTF8.GetString(buf, Math.Min(n, 511)) : new string(text);
            }
            else message = new string(text);
        }
        catch (Exception)
        {
            message = new string(text);
        }
        // The sound device's start-up chatter is summed up by one line of our own.
        if (message.StartsWith("AUDIO:", StringComparison.Ordinal)) return;
        Action<bool, string>? sink;
        lock (Gate) sink = _sink;
        try { sink?.Invoke(level >= (int)TraceLogLevel.Error, "raylib: " + message); }
        catch (Exception) { }
    }
}
