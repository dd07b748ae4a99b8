using System.Runtime.InteropServices;
using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Input;

/// <summary>
/// Every press and release of the three pointer buttons, in order, as the window system delivers them. raylib keeps
/// only the last state of a button per frame, so a press and release that both arrive between two frames (a quick
/// click, a touchpad's tap-to-click) leave no trace in it: measured under Xvfb with raylib 5.5, `xdotool click`
/// showed neither IsMouseButtonPressed, Down nor Released in 3 of 3 tries, and a 10 ms click at 30 frames a second
/// none either. Keys have raylib's own queue of presses; buttons have none. So this listens where raylib does: it
/// puts its own GLFW button callback in front of raylib's (which it calls first, so raylib reads as before).
/// GLFW's functions are inside raylib's library but not exported; they are found in its symbol table. Where that
/// fails (a stripped library) <see cref="Installed"/> is false and the buttons are read as held states only.
/// </summary>
internal sealed unsafe class GlfwButtonEvents : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    private readonly nint m_Window;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> m_SetCallback;
    // Held here so the collector keeps it (and the native entry made for it) as long as GLFW may call it; bound to
    // this object, so no process-wide field is needed to find it.
    private readonly ButtonCallback? m_Callback;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> m_Previous;
    // Filled by the callback while raylib polls the window's events, emptied by the input source once a frame.
    private readonly List<InputEdge> m_Edges = new(MaxEdges);

    /// <summary>Most changes kept between two frames; more only come from a source gone wrong.</summary>
    private const int MaxEdges = 32;

    /// <summary>Whether the callback is in place (else buttons are read as held states only).</summary>
    public bool Installed { get; private set; }

    public GlfwButtonEvents()
    {
        m_Window = (nint)RL.Raylib.GetWindowHandle();
        if (m_Window == 0 || !NativeLibrary.TryLoad("raylib", typeof(RL.Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var exported)) return;
        var found = NativeSymbols.Find(exported, "GetWindowHandle", "glfwSetMouseButtonCallback");
        if (found == null) return;
        m_SetCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found[0];
        m_Callback = OnButton;
        m_Previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)m_SetCallback(m_Window, Marshal.GetFunctionPointerForDelegate(m_Callback));
        Installed = true;
    }

    /// <summary>Moves the presses and releases since the last call into <paramref name="into"/>, in order.</summary>
    public void TakeEdges(List<InputEdge> into)
    {
        for (int i = 0; i < m_Edges.Count; i++) into.Add(m_Edges[i]);
        m_Edges.Clear();
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        // Nothing here may throw: an exception cannot unwind back through GLFW.
        if (m_Previous != null) m_Previous(window, button, action, mods);
        // GLFW_RELEASE 0, GLFW_PRESS 1; buttons 0 left, 1 right, 2 middle, as the engine numbers them.
        if (button is >= 0 and < 3 && action is 0 or 1 && m_Edges.Count < MaxEdges)
            m_Edges.Add(InputEdge.Button(button, action == 1));
    }

    public void Dispose()
    {
        if (!Installed) return;
        Installed = false;
        m_SetCallback(m_Window, (nint)m_Previous);
    }
}
