using System.Runtime.InteropServices;
using TableFlick.Engine.Desktop;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>The C heap's reading tells blocks held from free room the arenas keep (glibc only).</summary>
[Collection(NativeHeapTests.Alone)]
public sealed unsafe class NativeHeapTests
{
    // Run with no other test of the process allocating beside them.
    public const string Alone = "C heap readings";

    private const int Megabyte = 1024 * 1024;

    [SkippableFact]
    public void A_large_block_counts_in_use_while_it_is_held()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "glibc's heap statistics are read on Linux only.");
        var before = NativeHeap.Usage();

        var block = NativeMemory.Alloc(16 * Megabyte);
        var held = NativeHeap.Usage();
        NativeMemory.Free(block);
        var after = NativeHeap.Usage();

        Assert.InRange(held.InUseBytes - before.InUseBytes, 15 * Megabyte, 17 * Megabyte);
        Assert.InRange(held.InUseBytes - after.InUseBytes, 15 * Megabyte, 17 * Megabyte);
    }

    [SkippableFact]
    public void Blocks_freed_between_held_ones_count_as_free_room()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "glibc's heap statistics are read on Linux only.");
        // Small blocks come from an arena; freeing every other one leaves holes the arena keeps.
        var blocks = new void*[256];
        for (var i = 0; i < blocks.Length; i++)
        {
            blocks[i] = NativeMemory.Alloc(32 * 1024);
        }

        var before = NativeHeap.Usage();
        for (var i = 0; i < blocks.Length; i += 2)
        {
            NativeMemory.Free(blocks[i]);
        }

        var holes = NativeHeap.Usage();
        for (var i = 1; i < blocks.Length; i += 2)
        {
            NativeMemory.Free(blocks[i]);
        }

        Assert.True(holes.FreeBytes - before.FreeBytes >= 4 * Megabyte - (64 * 1024), $"free grew {holes.FreeBytes - before.FreeBytes} bytes");
        Assert.True(before.InUseBytes - holes.InUseBytes >= 4 * Megabyte - (64 * 1024), $"in use fell {before.InUseBytes - holes.InUseBytes} bytes");
    }
}

[CollectionDefinition(NativeHeapTests.Alone, DisableParallelization = true)]
public sealed class NativeHeapReadings;
