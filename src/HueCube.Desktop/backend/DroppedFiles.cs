using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>The files the window system dropped onto the window, taken once and handed back to Raylib at once.</summary>
internal static unsafe class DroppedFiles
{
    public static void Take(List<string> into)
    {
        var list = LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < list.Count; i++)
            {
                var path = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
                if (!string.IsNullOrEmpty(path)) into.Add(path);
            }
        }
        finally { UnloadDroppedFiles(list); }
    }
}
