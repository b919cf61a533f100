namespace Sandlot.Engine.Input;

/// <summary>A held flag with the frames it last went down and up, so both can be seen within the same frame.</summary>
internal struct ButtonState
{
    public bool Held;
    public int DownFrame;
    public int UpFrame;

    public void Set(bool held, int frame)
    {
        if (held == Held)
        {
            return;
        }

        Held = held;
        if (held)
        {
            DownFrame = frame;
        }
        else
        {
            UpFrame = frame;
        }
    }
}
