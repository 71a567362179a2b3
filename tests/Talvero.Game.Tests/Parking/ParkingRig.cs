/*
 * Reads back the analytics event names logged in a host's data folder.
 */
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests;

static class ParkingRig
{
    public static List<string> Events(HeadlessHost host) => AnalyticsLog.EventNames(Path.Combine(host.DataDir, AnalyticsLog.FileName));
}
