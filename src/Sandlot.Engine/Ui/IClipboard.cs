namespace Sandlot.Engine.Ui;

/// <summary>The system clipboard as input fields paste from it; headless runs may supply their own.</summary>
public interface IClipboard
{
    string GetText();
}
