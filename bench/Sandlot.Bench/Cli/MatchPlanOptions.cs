/*
 * Declares the options of a played match once, so that two verbs can offer them with different
 * defaults for players and seconds. A verb creates an instance, calls AddTo while it builds its
 * command, and calls Read on the same instance when the action runs, because values are found by
 * option object. Some bad values are refused during parsing by the Limits checks; others are
 * accepted and pulled into range in Read.
 */
using System.CommandLine;
using Sandlot.Bench.MatchLoad;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Bench.Cli;

/// <summary>The options of a played match, shared by <c>match-load</c> and <c>match-alloc</c>; read into a <see cref="MatchPlan"/>.</summary>
internal sealed class MatchPlanOptions
{
    /// <summary>
    /// Built in the constructor, like _seconds, because its default comes from the verb.
    /// </summary>
    private readonly Option<int> _players;
    private readonly Option<int> _props = new Option<int>("--props") { Description = "Props the master spawns", DefaultValueFactory = _ => 100 }.AtLeast(0);
    /// <summary>
    /// No check here: Read clamps the number, so --vehicles 50 gives 30 and -1 gives 0 without an
    /// error.
    /// </summary>
    private readonly Option<int> _vehicles = new Option<int>("--vehicles") { Description = "Vehicles the master spawns (0 to 30); the first is the driven car", DefaultValueFactory = _ => 3 };
    private readonly Option<string> _map = new("--map") { Description = "The map: " + string.Join(", ", SceneNames.Maps), DefaultValueFactory = _ => SceneNames.Field };
    private readonly Option<float> _seconds;
    private readonly Option<float> _settle = new Option<float>("--settle") { Description = "Seconds played once the room is full before measuring", DefaultValueFactory = _ => 10f }.AtLeast(0f);
    private readonly Option<float> _fillLimit = new Option<float>("--fill-limit") { Description = "Seconds allowed to fill the room before measuring anyway", DefaultValueFactory = _ => 240f }.AtLeast(0f);
    private readonly Option<int> _seed = new("--seed") { Description = "Seed of the worlds", DefaultValueFactory = _ => 1 };
    private readonly Option<int> _threads = new("--threads") { Description = "Threads that step the client worlds (1 to 64)", DefaultValueFactory = _ => 3 };
    private readonly Option<int> _port = new Option<int>("--port") { Description = "The server's UDP port; 0 lets the system choose", DefaultValueFactory = _ => 0 }.Between(0, 65535);
    private readonly Option<int> _spare = new("--spare") { Description = "Seats left for desktop clients (0 to 20)", DefaultValueFactory = _ => 0 };
    private readonly Option<bool> _noFire = new("--no-fire") { Description = "The bots neither aim nor fire" };

    public MatchPlanOptions(int players, float seconds)
    {
        _players = new Option<int>("--players") { Description = "Players in the room, each a whole game world", DefaultValueFactory = _ => players }.AtLeast(1);
        _seconds = new Option<float>("--seconds") { Description = "Seconds measured once the room is full and settled", DefaultValueFactory = _ => seconds }.AtLeast(0.1f);
        // A name outside SceneNames.Maps is refused while parsing, so the plan gets a listed map
        // or the default.
        _map.AcceptOnlyFromAmong([.. SceneNames.Maps]);
    }

    public void AddTo(Command command)
    {
        // An option missing from this list would not be recognised on the command line, so a new
        // field has to be added here and in Read.
        Option[] options = [_players, _props, _vehicles, _map, _seconds, _settle, _fillLimit, _seed, _threads, _port, _spare, _noFire];
        foreach (var option in options)
        {
            command.Options.Add(option);
        }
    }

    /// <summary>
    /// Turns the parsed values into a plan. A threads argument that is not null replaces --threads
    /// and is used as it is; otherwise the option is clamped, so 0 becomes 1 and 100 becomes 64.
    /// The --no-fire switch is inverted into Fire, so the bots fire unless it is given.
    /// </summary>
    public MatchPlan Read(ParseResult result, int? threads = null) => new()
    {
        Players = result.GetValue(_players),
        Props = result.GetValue(_props),
        Vehicles = Math.Clamp(result.GetValue(_vehicles), 0, 30),
        Map = result.GetValue(_map)!,
        Seconds = result.GetValue(_seconds),
        Settle = result.GetValue(_settle),
        FillLimit = result.GetValue(_fillLimit),
        Seed = result.GetValue(_seed),
        Fire = !result.GetValue(_noFire),
        Port = result.GetValue(_port),
        Spare = Math.Clamp(result.GetValue(_spare), 0, 20),
        Threads = threads ?? Math.Clamp(result.GetValue(_threads), 1, 64),
    };
}
