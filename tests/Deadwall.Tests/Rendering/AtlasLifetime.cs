using System.Runtime.CompilerServices;
using Deadwall.Platform;

namespace Deadwall.Tests.Rendering;

/// <summary>What keeps an atlas alive: only its users, never the context-loss event once it is unloaded. The window part is run by <see cref="WindowDrawingTests"/>.</summary>
static class AtlasLifetime
{
    // Made in a frame of its own, so no local of the caller's holds it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static WeakReference MadeAndDropped(bool upload, bool unload = true)
    {
        var atlas = new Atlas("dropped", 16, 16, new byte[16 * 16 * 4], mipmaps: false);
        if (upload) Assert.True(atlas.TryGetTexture(out _), "no GPU context");
        if (unload) atlas.Unload();
        return new WeakReference(atlas);
    }

    internal static bool Collected(WeakReference w)
    {
        for (int i = 0; i < 3 && w.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return !w.IsAlive;
    }

    internal static void An_unloaded_atlas_frees_its_texture_and_is_not_kept_alive()
    {
        Assert.True(Collected(MadeAndDropped(upload: true)), "an unloaded atlas is still held");

        var atlas = new Atlas("reloaded", 16, 16, new byte[16 * 16 * 4], mipmaps: false);
        Assert.True(atlas.TryGetTexture(out _));
        atlas.Unload();
        Assert.False(atlas.isUploaded);
        // Used again, it is uploaded anew.
        Assert.True(atlas.TryGetTexture(out var second));
        Assert.True(atlas.isUploaded && second.Id != 0);
        atlas.Unload();
    }
}
