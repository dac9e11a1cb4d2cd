/*
 * Tests how machine state reaches the engine: a network interface's type and status become a
 * reachability value, the app reads reachability through a replaceable source, and the graphics
 * level kept in the preferences is applied at launch. Classification is tested as a plain
 * function; the other tests build a HeadlessHost and work on its App, Quality and Prefs. The
 * quality tests fill the store first and call KeptQuality.Restore afterwards, since that call does
 * the reading.
 */
using System.Net.NetworkInformation;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Platform.Machine;

namespace Lintas.Platform.Tests;

public class MachineTests
{
    /// <summary>
    /// Status outranks type: Ethernet that is Down and wireless that is Dormant give NotReachable,
    /// though both types count as local network when Up.
    /// </summary>
    [Theory]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkInterfaceType.Loopback, OperationalStatus.Up, NetworkReachability.NotReachable)]
    [InlineData(NetworkInterfaceType.Tunnel, OperationalStatus.Up, NetworkReachability.NotReachable)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Down, NetworkReachability.NotReachable)]
    [InlineData(NetworkInterfaceType.Wireless80211, OperationalStatus.Dormant, NetworkReachability.NotReachable)]
    public void An_interface_counts_only_when_up_and_not_loopback(NetworkInterfaceType type, OperationalStatus status, NetworkReachability expected) =>
        Assert.Equal(expected, MachineNetwork.Classify(type, status));

    private sealed class Switch : INetworkState
    {
        public NetworkReachability Current { get; set; }
    }

    [Fact]
    public void The_machine_is_asked_each_time_and_a_fixed_value_replaces_it()
    {
        using var host = new HeadlessHost();
        var app = host.Engine.App;
        var machine = new Switch { Current = NetworkReachability.NotReachable };
        app.Network = machine;
        Assert.Equal(NetworkReachability.NotReachable, app.Reachability);
        // The source changes without being assigned again, so a value cached at the first read
        // would fail here.
        machine.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, app.Reachability);

        // Set to differ from the value assigned next, so the last assertion shows which of the two
        // answered.
        machine.Current = NetworkReachability.NotReachable;
        app.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Null(app.Network);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, app.Reachability);
    }

    [Fact]
    public void The_kept_level_is_drawn_at_launch_and_a_store_without_one_records_the_starting_level()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        int start = e.Quality.Level;
        KeptQuality.Restore(e);
        Assert.Equal(start, e.Quality.Level);
        Assert.Equal(start, e.Prefs.GetInt(KeptQuality.Key));

        e.Prefs.SetInt(KeptQuality.Key, 1);
        KeptQuality.Restore(e);
        Assert.Equal(1, e.Quality.Level);

        // A level a newer release may have written is drawn as the nearest one this one has.
        e.Prefs.SetInt(KeptQuality.Key, 9);
        KeptQuality.Restore(e);
        Assert.Equal(e.Quality.LevelCount - 1, e.Quality.Level);
    }

    [Fact]
    public void Stores_of_earlier_releases_keep_their_fixed_level_and_a_fresh_store_starts_at_auto()
    {
        for (int stored = 0; stored <= 6; stored++)
        {
            // A new host for each value, so a level left over from the previous round cannot
            // satisfy the check.
            using var kept = new HeadlessHost();
            kept.Engine.Prefs.SetInt(KeptQuality.Key, stored);
            KeptQuality.Restore(kept.Engine);
            Assert.Equal(stored, kept.Engine.Quality.Level);
        }
        // Stores hold indexes, not names. Reordering the names would change what a stored 3 means
        // while the loop above still passed.
        Assert.Equal("High", QualitySettings.LevelNames[3]);
        using var fresh = new HeadlessHost();
        KeptQuality.Restore(fresh.Engine);
        Assert.Equal(QualitySettings.Auto, fresh.Engine.Quality.Level);
        Assert.Equal(QualitySettings.Auto, fresh.Engine.Prefs.GetInt(KeptQuality.Key));
    }
}
