using KelvoChase.Engine.Storage;

namespace KelvoChase.Engine.Tests;

/// <summary>
/// Writes into a scratch folder skip the wait for the disk; that must never reach a real data
/// folder, whose saves have to survive a power cut, however alike their names are.
/// </summary>
public sealed class ScratchFolderTests
{
    [Fact]
    public void Only_paths_inside_a_scratch_folder_in_use_are_taken_for_scratch()
    {
        var scratch = new ScratchFolder("kelvo-scratch-test-");
        string inside = Path.Combine(scratch.Path, "save.bin");
        string deeper = Path.Combine(scratch.Path, "replays", "run.kcr");
        string sibling = scratch.Path + "-kept" + Path.DirectorySeparatorChar + "save.bin";
        string itself = scratch.Path;

        Assert.True(ScratchFolder.Holds(inside));
        Assert.True(ScratchFolder.Holds(deeper));
        Assert.False(ScratchFolder.Holds(sibling));
        Assert.False(ScratchFolder.Holds(itself));

        scratch.Dispose();
        Assert.False(ScratchFolder.Holds(inside));
        Assert.False(Directory.Exists(scratch.Path));
    }

    [Fact]
    public void A_write_into_a_scratch_folder_still_replaces_the_file_whole_and_keeps_the_one_before()
    {
        using var scratch = new ScratchFolder("kelvo-scratch-test-");
        string save = Path.Combine(scratch.Path, "save.bin");
        string backup = save + ".bak";

        AtomicFile.WriteAllBytes(save, new byte[] { 1, 2, 3 }, backup);
        AtomicFile.WriteAllBytes(save, new byte[] { 4, 5 }, backup);

        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(save));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(backup));
        Assert.Equal(new[] { "save.bin", "save.bin.bak" }, Directory.GetFiles(scratch.Path).Select(Path.GetFileName).Order());
    }
}
