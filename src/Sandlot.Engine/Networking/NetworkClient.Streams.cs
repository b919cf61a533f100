using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    private readonly NetworkStreamWriter _writer;
    private readonly NetworkStreamReader _reader;
    private int _sendRate = 20;
    private float _tickClock;
    private int _tick;

    /// <summary>Serialisation ticks per second: how often controllers write their objects' state streams.</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Clamp(value, 1, 60);
    }

    /// <summary>Seconds between two keyframes of one object, when every streamed component writes its whole state.</summary>
    public float KeyframeInterval { get; set; } = 1f;

    public float SendInterval => 1f / _sendRate;

    /// <summary>State-stream payloads this client has sent.</summary>
    public long StreamsSent { get; private set; }

    private void RequestKeyframes()
    {
        for (var i = 0; i < _viewList.Count; i++)
        {
            _viewList[i].NeedsKeyframe = true;
        }
    }

    private void TickStreams()
    {
        _tickClock += _world.Time.UnscaledDeltaTime;
        var interval = SendInterval;
        if (_tickClock + 1e-5f < interval)
        {
            return;
        }

        _tickClock -= interval;
        if (_tickClock > interval)
        {
            _tickClock = 0;
        }

        _tick++;
        var keyframeTicks = Math.Max(1, (int)MathF.Round(KeyframeInterval * _sendRate));
        for (var i = 0; i < _viewList.Count; i++)
        {
            var view = _viewList[i];
            if (view.Streamed.Count > 0 && view.IsMine && !view.SceneObject.IsDestroyed)
            {
                // Keyframes of different objects fall on different ticks, which keeps the traffic even.
                var keyframe = view.NeedsKeyframe || ((_tick + view.ViewId) % keyframeTicks) == 0;
                WriteStream(view, keyframe);
            }
        }
    }

    private void WriteStream(NetworkView view, bool keyframe)
    {
        var writer = _writer;
        writer.Reset(2);
        writer.IsKeyframe = keyframe;
        writer.SetByteAt(0, (byte)_tick);
        var mask = 0;
        var streamed = view.Streamed;
        for (var i = 0; i < streamed.Count; i++)
        {
            var start = writer.Length;
            try
            {
                streamed[i].OnSerialize(writer);
            }
            catch (Exception exception)
            {
                ReportStreamException(streamed[i], "writing its state stream", exception);
                writer.Reset(start);
                continue;
            }

            if (writer.Length > start)
            {
                mask |= 1 << i;
            }
        }

        if (writer.Overflowed)
        {
            if (!view.WarnedOverflow)
            {
                view.WarnedOverflow = true;
                _world.Log.Warning($"The state stream of \"{view.Name}\" is larger than {writer.Length} bytes; it is not sent");
            }

            return;
        }

        view.NeedsKeyframe = false;
        if (mask == 0)
        {
            return;
        }

        writer.SetByteAt(1, (byte)mask);
        _client!.SendStream(view.ViewId, writer.Written);
        StreamsSent++;
    }

    private void OnStreamReceived(int sender, int viewId, ReadOnlySpan<byte> payload)
    {
        if (!_views.TryGetValue(viewId, out var view) || view.IsMine || payload.Length < 2 || sender != view.ControllerActor)
        {
            return;
        }

        var reader = _reader;
        reader.Load(payload);
        var tick = reader.ReadByte();
        var mask = reader.ReadByte();
        reader.SenderActor = sender;
        reader.SentTime = view.Timing.Arrive(tick, _world.Time.UnscaledTime, SendInterval);
        var streamed = view.Streamed;
        for (var i = 0; i < streamed.Count && !reader.Failed; i++)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }

            try
            {
                streamed[i].OnDeserialize(reader);
            }
            catch (Exception exception)
            {
                ReportStreamException(streamed[i], "reading its state stream", exception);
                return;
            }
        }
    }

    private static void ResetStreamState(NetworkView view)
    {
        view.Timing.Reset();
        var streamed = view.Streamed;
        for (var i = 0; i < streamed.Count; i++)
        {
            if (streamed[i] is ISyncReset reset)
            {
                reset.OnControlChanged();
            }
        }
    }

    private void ReportStreamException(IStreamSerializable streamed, string what, Exception exception)
    {
        if (streamed is Component component)
        {
            _world.ReportCallbackException(component, what, exception);
        }
        else
        {
            _world.Log.Error($"{streamed.GetType().Name} failed {what}: {exception.Message}");
        }
    }
}
