/*
 * Turns the multi-vehicle sections of a level's JSON into legs, stations, drive-offs and features,
 * refusing bad values with a LevelFileException that names the file and the field path. Next walks
 * the "next" array and has Leg read each entry, which then branches to Station or to the goal and
 * route helpers. Words for kinds go through Named and the static tables, which are only read; Name
 * searches the goal table the other way for messages. CheckChain compares neighbouring vehicles,
 * so it needs the finished list from Next together with the first vehicle's kind and goal.
 */
using System.Text.Json;

namespace Talvero.Game;

// The parts of a level file for levels with several vehicles: the goal's kind, the vehicles that
// wait their turn ("next"), the stations they are filled at, cut-scenes, planks and jumps.
public static partial class LevelFileReader
{
    /// <summary>
    /// The words a file may use, matched exactly, so "Truck" is refused where "truck" is accepted.
    /// An enum member without an entry here cannot be named in a file.
    /// </summary>
    static readonly (string Name, LevelVehicleKind Kind)[] VehicleKinds =
    {
        ("truck", LevelVehicleKind.Truck), ("trailerTruck", LevelVehicleKind.TrailerTruck),
        ("convoyTruck", LevelVehicleKind.ConvoyTruck), ("car", LevelVehicleKind.Car), ("bike", LevelVehicleKind.Bike),
    };

    /// <summary>
    /// Searched both ways: Named goes from word to kind, Name from kind to word. "park" must stay,
    /// because GoalKindOf falls back on it when a goal gives no kind.
    /// </summary>
    static readonly (string Name, LevelGoalKind Kind)[] GoalKinds =
    {
        ("park", LevelGoalKind.Park), ("firstBay", LevelGoalKind.FirstBay), ("dropBay", LevelGoalKind.DropBay),
        ("secondBay", LevelGoalKind.SecondBay), ("refuel", LevelGoalKind.Refuel), ("refuelSecond", LevelGoalKind.RefuelSecond),
        ("liftDoor", LevelGoalKind.LiftDoor), ("lift", LevelGoalKind.Lift), ("cutScene", LevelGoalKind.CutScene),
        ("connector", LevelGoalKind.Connector),
    };

    static readonly (string Name, LevelStationKind Kind)[] StationKinds =
    {
        ("pipe", LevelStationKind.Pipe), ("pump", LevelStationKind.Pump),
    };

    /// <summary>The goal kinds after which another vehicle takes over.</summary>
    public static bool HandsOver(LevelGoalKind k) =>
        k is LevelGoalKind.FirstBay or LevelGoalKind.DropBay or LevelGoalKind.Refuel or LevelGoalKind.LiftDoor;

    /// <summary>How far a vehicle may roll in under the loading pipe, metres.</summary>
    public const float MaxPipeRoll = 40f;

    /// <summary>Most vehicles one level may hold.</summary>
    public const int MaxVehicles = 4;

    /// <summary>
    /// Looks the field's text up in the table and throws if no entry matches, listing the accepted
    /// words from the table itself, so the message follows when an entry is added.
    /// </summary>
    static T Named<T>(Reader r, JsonElement o, string key, string path, (string Name, T Kind)[] table, string? def = null)
    {
        // Without a default the field is required. A default goes through the same lookup as text
        // from the file, so it must itself be a word in the table.
        string text = def == null ? r.String(o, key, path) : r.OptionalString(o, key, path, def);
        foreach (var (name, kind) in table)
            if (name == text) return kind;
        var names = string.Join(", ", Array.ConvertAll(table, t => "\"" + t.Name + "\""));
        throw new LevelFileException(r.File, path, $"is \"{text}\"; it must be one of {names}");
    }

    static LevelVehicleKind VehicleKindOf(Reader r, JsonElement vehicle, string path) => Named(r, vehicle, "kind", path, VehicleKinds);

    static LevelGoalKind GoalKindOf(Reader r, JsonElement goal, string path) => Named(r, goal, "kind", path, GoalKinds, "park");

    static LevelFacing FacingOf(Reader r, JsonElement goal, string path) => r.OptionalString(goal, "facing", path, "either") switch
    {
        "either" => LevelFacing.Either,
        "in" => LevelFacing.In,
        "out" => LevelFacing.Out,
        var f => throw new LevelFileException(r.File, path, $"is \"{f}\"; it must be \"either\", \"in\" or \"out\""),
    };

    /// <summary>
    /// Reads the autopilot's points in file order, which is the order they are driven in. The index
    /// goes into each path, so a bad value is reported as, say, "next[0].route[2].x".
    /// </summary>
    static List<LevelRoutePoint> Route(Reader r, JsonElement o, string path)
    {
        var routeEl = r.Array(o, "route", path, required: true);
        var route = new List<LevelRoutePoint>();
        int i = 0;
        foreach (var p in routeEl.EnumerateArray())
        {
            string at = $"{path}[{i}]";
            if (p.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.File, at, "must be an object with x and z");
            route.Add(new LevelRoutePoint(
                r.Number(p, "x", at + ".x"),
                r.Number(p, "z", at + ".z"),
                r.OptionalBool(p, "reverse", at + ".reverse", false),
                r.OptionalNumber(p, "stop", at + ".stop", 0f, 0f, 60f),
                r.OptionalNumber(p, "speed", at + ".speed", 0f, 0f, 120f)));
            i++;
        }
        // LevelAutopilotDriver skips a vehicle whose route is empty, so a level with such a leg
        // would never be played to its end.
        if (route.Count == 0) throw new LevelFileException(r.File, path, "must hold at least one point");
        return route;
    }

    /// <summary>
    /// Only a cut-scene goal has a drive-off; other kinds give null. For those, a "drive" field is
    /// an error rather than being ignored, while an explicit JSON null counts as absent.
    /// </summary>
    static LevelDriveOff? DriveOffOf(Reader r, JsonElement goal, LevelGoalKind kind, string path)
    {
        bool has = goal.TryGetProperty("drive", out var d) && d.ValueKind != JsonValueKind.Null;
        if (kind != LevelGoalKind.CutScene)
        {
            if (has) throw new LevelFileException(r.File, path + ".drive", "belongs only to a \"cutScene\" goal");
            return null;
        }
        var points = r.Points(goal, "drive", path + ".drive");
        if (points.Count < 2) throw new LevelFileException(r.File, path + ".drive", "must hold at least two points for the cut-scene's truck");
        string view = r.OptionalString(goal, "camera", path + ".camera", "truck");
        if (view is not ("truck" or "oilTrailer" or "follow"))
            throw new LevelFileException(r.File, path + ".camera", $"is \"{view}\"; it must be \"truck\", \"oilTrailer\" or \"follow\"");
        float seconds = r.OptionalNumber(goal, "seconds", path + ".seconds", 8f, 2f, 30f);
        // The three camera words become two flags: "truck" sets the first, "oilTrailer" the
        // second, and "follow" leaves both false.
        return new LevelDriveOff(points, seconds, view == "truck", view == "oilTrailer");
    }

    static List<LevelLeg> Next(Reader r, JsonElement root, string file)
    {
        var legs = new List<LevelLeg>();
        var arr = r.Array(root, "next", "next", required: false);
        // A level with one vehicle has no "next" array and gets an empty list, never null, so
        // callers can count and loop over it directly.
        if (arr.ValueKind != JsonValueKind.Array) return legs;
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            string at = $"next[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, at, "must be an object with a vehicle, its start and its goal or station");
            legs.Add(Leg(r, e, at));
        }
        // The first vehicle is not in this list, hence the + 1: three waiting vehicles make 4 and
        // pass, four make 5 and are refused.
        if (legs.Count + 1 > MaxVehicles) throw new LevelFileException(file, "next", $"holds {legs.Count} vehicles; a level has at most {MaxVehicles} in all");
        return legs;
    }

    /// <summary>
    /// Reads the fields common to all waiting vehicles first, then either the station or the goal
    /// with its route. The kind, style and start are therefore checked whichever way the entry
    /// ends.
    /// </summary>
    static LevelLeg Leg(Reader r, JsonElement e, string at)
    {
        var vehicle = r.Object(e, "vehicle", at + ".vehicle");
        var kind = VehicleKindOf(r, vehicle, at + ".vehicle.kind");
        int style = r.Int(vehicle, "style", at + ".vehicle.style", 0, VehicleStyles - 1);
        int tanker = r.OptionalInt(vehicle, "tanker", at + ".vehicle.tanker", 0, 3, 0);
        var start = r.Pose(r.Object(e, "start", at + ".start"), at + ".start");
        bool hasGoal = e.TryGetProperty("goal", out var g) && g.ValueKind != JsonValueKind.Null;
        bool hasStation = e.TryGetProperty("station", out var st) && st.ValueKind != JsonValueKind.Null;
        // Equal flags mean both are present or both are missing; a JSON null counts as missing.
        if (hasGoal == hasStation)
            throw new LevelFileException(r.File, at, "must hold either a goal to drive to or a station to be filled at, not both or neither");
        // GoalKind stays at its default, Park, and Route stays empty here, so code that uses a leg
        // must test Station before it trusts the goal kind, as CheckChain does.
        if (hasStation)
            return new LevelLeg { VehicleKind = kind, VehicleStyle = style, Tanker = tanker, Start = start, Station = Station(r, e, start, at) };

        var goal = r.Object(e, "goal", at + ".goal");
        var goalKind = GoalKindOf(r, goal, at + ".goal.kind");
        return new LevelLeg
        {
            VehicleKind = kind, VehicleStyle = style, Tanker = tanker, Start = start,
            GoalKind = goalKind,
            Goal = r.Pose(goal, at + ".goal"),
            GoalWidth = r.Number(goal, "width", at + ".goal.width", 1f, 40f),
            GoalLength = r.Number(goal, "length", at + ".goal.length", 1f, 60f),
            GoalFacing = FacingOf(r, goal, at + ".goal.facing"),
            DriveOff = DriveOffOf(r, goal, goalKind, at + ".goal"),
            KeepAfterRefuel = r.OptionalBool(goal, "keep", at + ".goal.keep", true),
            Route = Route(r, e, at + ".route"),
            RouteSpeedKmh = r.OptionalNumber(e, "routeSpeed", at + ".routeSpeed", 25f, 5f, 120f),
        };
    }

    static LevelStation Station(Reader r, JsonElement e, LevelPose start, string at)
    {
        var o = r.Object(e, "station", at + ".station");
        string path = at + ".station";
        var kind = Named(r, o, "kind", path + ".kind", StationKinds);
        // A vehicle at a pump does not roll, so its final z is its start z and its seconds are 0;
        // "finalZ" and "seconds" are not read for a pump.
        if (kind == LevelStationKind.Pump) return new LevelStation(kind, start.Z, 0f);
        // the tanker rolls along the level's z axis to its place under the pipe
        float yaw = Talvero.Engine.Transform.Wrap360(start.Yaw);
        // The roll is measured along z alone, so a slanted heading would make the distance below
        // wrong. The comparison is exact: even half a degree off is refused.
        if (yaw != 0f && yaw != 180f)
            throw new LevelFileException(r.File, at + ".start.yaw", $"is {start.Yaw}; a tanker at the loading pipe must face along z (0 or 180)");
        float finalZ = r.Number(o, "finalZ", path + ".finalZ");
        // Distance ahead of the tanker, whichever way it faces. At yaw 180 from z 20 to z 5 it is
        // (5 - 20) * -1 = 15, which passes; a finalZ of 25 gives -5, which lies behind and is
        // refused.
        float roll = (finalZ - start.Z) * (yaw == 0f ? 1f : -1f);
        if (roll <= 0f || roll > MaxPipeRoll)
            throw new LevelFileException(r.File, path + ".finalZ", $"is {finalZ}; it must lie ahead of the tanker's start, at most {MaxPipeRoll} m");
        float seconds = r.OptionalNumber(o, "seconds", path + ".seconds", 1f, 0.2f, 10f);
        return new LevelStation(kind, finalZ, seconds);
    }


    /// <summary>
    /// Reads planks or jumps, depending on the key. The waiting argument is the highest vehicle
    /// index accepted, with 0 standing for the first vehicle, which is also the default.
    /// </summary>
    static List<LevelFeature> Features(Reader r, JsonElement root, string key, int waiting)
    {
        var list = new List<LevelFeature>();
        var arr = r.Array(root, key, key, required: false);
        if (arr.ValueKind != JsonValueKind.Array) return list;
        int i = 0;
        foreach (var p in arr.EnumerateArray())
        {
            string at = $"{key}[{i++}]";
            if (p.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.File, at, "must be an object with x, z and yaw");
            var pose = r.Pose(p, at);
            int vehicle = r.OptionalInt(p, "vehicle", at + ".vehicle", 0, waiting, 0);
            list.Add(new LevelFeature(pose.X, pose.Z, pose.Yaw, vehicle));
        }
        return list;
    }

    /// <summary>The vehicles must follow one another: a hand-over needs a vehicle to hand to, an ending ends the chain.</summary>
    static void CheckChain(string file, LevelVehicleKind firstKind, LevelGoalKind firstGoal, List<LevelLeg> next)
    {
        var kinds = new List<LevelVehicleKind> { firstKind };
        // One entry per vehicle, in step with kinds; null marks a station. Index 0 is the first
        // vehicle, so entry i comes from next[i - 1], which is how the error paths are built.
        var goals = new List<LevelGoalKind?> { firstGoal };
        foreach (var leg in next)
        {
            kinds.Add(leg.VehicleKind);
            goals.Add(leg.Station == null ? leg.GoalKind : null);
        }
        for (int i = 0; i < goals.Count; i++)
        {
            string goalField = i == 0 ? "goal.kind" : $"next[{i - 1}].goal.kind";
            var goal = goals[i];
            bool last = i == goals.Count - 1;
            if (goal == null)
            {
                if (!last) throw new LevelFileException(file, $"next[{i - 1}].station", "ends the level; no vehicle can wait after it");
                // The first entry is never null, so i is at least 1 here. A station before this
                // one has already thrown for not being last, and the Park fallback does not hand
                // over anyway.
                if (!HandsOver(goals[i - 1] ?? LevelGoalKind.Park))
                    throw new LevelFileException(file, $"next[{i - 1}].station", "needs the vehicle before it to hand over at a first bay or a lift door");
                continue;
            }
            var k = goal.Value;
            // Together with the next check, this makes handing over and being last exclude each
            // other: each vehicle but the last must hand over, and the last must not.
            if (HandsOver(k) && last)
                throw new LevelFileException(file, goalField, $"is \"{Name(k)}\", which hands over, but no vehicle waits in \"next\"");
            if (!HandsOver(k) && !last)
                throw new LevelFileException(file, goalField, $"is \"{Name(k)}\", which ends the level, but more vehicles wait in \"next\"");
            if (k == LevelGoalKind.Connector && kinds[i] != LevelVehicleKind.ConvoyTruck)
                throw new LevelFileException(file, goalField, "is \"connector\"; only a \"convoyTruck\" couples at a connector");
            // Null for the first vehicle, and null equals no goal kind. The lift and refuel rules
            // therefore pass over it, while "refuelSecond" as the first goal is refused by the
            // last check. First and drop bays put no demand on the kind that follows.
            var before = i > 0 ? goals[i - 1] : null;
            if (before == LevelGoalKind.LiftDoor && k != LevelGoalKind.Lift)
                throw new LevelFileException(file, goalField, $"is \"{Name(k)}\"; after a \"liftDoor\" the next vehicle's goal must be \"lift\", which gives the controls back");
            if (before == LevelGoalKind.Refuel && k != LevelGoalKind.RefuelSecond)
                throw new LevelFileException(file, goalField, $"is \"{Name(k)}\"; after a \"refuel\" the next vehicle refuels at \"refuelSecond\"");
            if (k == LevelGoalKind.RefuelSecond && before != LevelGoalKind.Refuel)
                throw new LevelFileException(file, goalField, "is \"refuelSecond\", which needs a \"refuel\" before it");
        }
    }

    /// <summary>
    /// Gives the word the file uses, so messages quote what the level's writer typed. The enum's
    /// own name appears only for a kind missing from GoalKinds.
    /// </summary>
    static string Name(LevelGoalKind k)
    {
        foreach (var (name, kind) in GoalKinds)
            if (kind == k) return name;
        return k.ToString();
    }
}
