using Sandlot.Engine.Ui;

namespace Sandlot.Game.Lobby;

/// <summary>The creation form's inputs.</summary>
public sealed class ServerCreateSetup
{
    public InputField? server_name_input_field;
}
