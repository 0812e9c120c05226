/*
 * Runs SettingsStore, DeviceInfo and RegularFile against paths that hold a FIFO, a device link or
 * a folder. The two theories take their kinds from SpecialFile, place the odd file in a temp
 * folder and make the reading call under a time limit, so a blocked read fails the test instead of
 * hanging the run. The remaining test calls RegularFile directly for links, the size cap and
 * absent targets.
 */
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;
using BrickVolley.TestKit;

namespace BrickVolley.Engine.Tests.Storage;

/// <summary>
/// What the game reads at start is read only from regular files and only up to a cap: a FIFO would block the
/// start for ever and a link to /dev/zero would be read until memory runs out.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Kinds => new(SpecialFile.Kinds);

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_special_file_in_place_of_the_settings_is_set_aside_and_a_real_file_is_saved(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and device links are Unix files");
        var path = _folder.File("settings.json");
        SpecialFile.Make(kind, path);
        using var capture = Log.Capture();

        var store = SpecialFile.Within(path, () => SettingsStore.Load(path));

        Assert.Equal(0, store.Count);
        Assert.True(capture.Contains(LogLevel.Warning, path), kind + ": no warning naming the file");
        // The odd file is kept under a new name. Listing file system entries, not just files, lets
        // this one check find a folder as well.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path, "settings.json.corrupt-*"));
        store.SetInt("BestScore", 5);
        Assert.True(store.Flush());
        Assert.Equal(5, SettingsStore.Load(path).GetInt("BestScore"));
        // .NET reports a symbolic link as a reparse point, so a clear flag shows that the path now
        // holds a file of its own.
        Assert.False(new FileInfo(path).Attributes.HasFlag(FileAttributes.ReparsePoint), "the save wrote through a link");
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_special_file_as_machine_id_or_stored_device_id_is_skipped_and_a_real_id_is_kept(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and device links are Unix files");
        var machineId = _folder.File("machine-id");
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        SpecialFile.Make(kind, machineId);
        var stored = Path.Combine(data, "device-id");
        // With the folder kind only the machine id is odd: nothing is placed at the stored path,
        // and the checks on the stored id are left out below.
        if (kind != SpecialFile.Folder)
        {
            SpecialFile.Make(kind, stored);
        }

        var id = SpecialFile.Within(machineId, () => DeviceInfo.ComputeIdentifier(data, machineId));

        Assert.Matches("^[0-9a-f]{32}$", id);
        if (kind != SpecialFile.Folder)
        {
            Assert.Equal(id, File.ReadAllText(stored));
            // The second call must give the id that the first one wrote over the special file.
            Assert.Equal(id, DeviceInfo.ComputeIdentifier(data, machineId));
        }
    }

    [Fact]
    public void A_regular_file_through_a_link_is_read_and_one_past_the_cap_is_refused_unread()
    {
        var target = _folder.File("real.json");
        File.WriteAllBytes(target, new byte[100]);
        var link = _folder.File("link.json");
        File.CreateSymbolicLink(link, target);

        Assert.Equal(100, RegularFile.Read(link, 100).Bytes.Length);
        // The cap is inclusive: 100 bytes pass a cap of 100 and are too large for 99.
        Assert.Equal(RegularFileStatus.TooLarge, RegularFile.Read(link, 99).Status);
        Assert.Equal(RegularFileStatus.Missing, RegularFile.Read(_folder.File("absent"), 10).Status);
        File.Delete(target);
        // A link whose target is gone counts as missing, just like a path that never existed.
        Assert.Equal(RegularFileStatus.Missing, RegularFile.Read(link, 100).Status);
    }
}
