using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    private readonly NetworkStreamWriter _writer;
    private readonly NetworkStreamReader _reader;
    private int _sendRate = 20;
    private float _tickClock;
    private int _tick;

    /// <summary>Fewest serialisation ticks a second: copies interpolate across a few intervals, so fewer would lag them too far.</summary>
    public const int MinSendRate = 5;

    /// <summary>Most serialisation ticks a second: the tick number wraps at 256, and a copy must tell the gaps of a resting object apart.</summary>
    public const int MaxSendRate = 60;

    /// <summary>Serialisation ticks per second: how often controllers write their objects' state streams (every client of a room should use the same).</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Clamp(value, MinSendRate, MaxSendRate);
    }

    /// <summary>Seconds between two keyframes of an object that is changing, when every streamed component writes its whole state.</summary>
    public float KeyframeInterval { get; set; } = 1f;

    /// <summary>
    /// Seconds between two keyframes of an object at rest (nothing to send for <see cref="RestAfterTicks"/> ticks):
    /// a sleeping prop or a parked car costs one entry in this long. Newcomers and new controllers get keyframes at once.
    /// </summary>
    public float RestKeyframeInterval { get; set; } = 5f;

    /// <summary>Quiet ticks after which an object counts as at rest.</summary>
    public int RestAfterTicks { get; set; } = 10;

    public float SendInterval => 1f / _sendRate;

    /// <summary>Object states this client has sent (entries of its stream batches).</summary>
    public long StreamsSent { get; private set; }

    /// <summary>Stream batches this client has started, one per serialisation tick with anything to send.</summary>
    public long StreamBatchesSent { get; private set; }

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

        _writer.TickAge = Math.Max(0f, _tickClock);
        AlignTicks(interval);
        _tick++;
        var keyframeTicks = Math.Max(1, (int)MathF.Round(KeyframeInterval * _sendRate));
        var restTicks = Math.Max(keyframeTicks, (int)MathF.Round(RestKeyframeInterval * _sendRate));
        var client = _client!;
        var sent = false;
        _writer.Tick = (byte)_tick;
        client.BeginStreamBatch((byte)_tick);
        for (var i = 0; i < _viewList.Count; i++)
        {
            var view = _viewList[i];
            if (view.Streamed.Count > 0 && view.IsMine && !view.SceneObject.IsDestroyed)
            {
                // Keyframes of different objects fall on different ticks, which keeps the traffic even.
                var period = view.QuietTicks >= RestAfterTicks ? restTicks : keyframeTicks;
                var keyframe = view.NeedsKeyframe || ((_tick + view.ViewId) % period) == 0;
                var wrote = WriteStream(client, view, keyframe);
                sent |= wrote;
                if (!keyframe)
                {
                    view.QuietTicks = wrote ? 0 : Math.Min(view.QuietTicks + 1, int.MaxValue - 1);
                }
            }
        }

        client.EndStreamBatch();
        ReplayUnchangedStreams();
        if (sent)
        {
            StreamBatchesSent++;
        }
    }

    /// <summary>
    /// Moves the tick clock a little towards the service's grid of ticks (whole multiples of the interval on
    /// the server clock), so every client of a room writes on the same tick and the server sends each player
    /// one packet for all of them. The step is small, so the number of ticks follows this world's clock.
    /// </summary>
    private void AlignTicks(float interval)
    {
        var intervalMs = Math.Max(1L, (long)MathF.Round(interval * 1000f));
        var phase = (((_client!.ServerTimeMs % intervalMs) + intervalMs) % intervalMs) / 1000f;
        // The next tick comes when the clock reaches the interval: a clock equal to the phase puts it on the grid.
        var error = phase - _tickClock;
        if (error > interval / 2)
        {
            error -= interval;
        }
        else if (error < -interval / 2)
        {
            error += interval;
        }

        _tickClock += Math.Clamp(error, -0.05f * interval, 0.05f * interval);
    }

    /// <summary>Writes one view's state into the open batch; false when there was nothing to send.</summary>
    private bool WriteStream(Net.Client.RoomClient client, NetworkView view, bool keyframe)
    {
        var writer = _writer;
        writer.Reset(1);
        writer.IsKeyframe = keyframe;
        var mask = 0;
        var streamed = view.Streamed;
        var history = view.History;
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

            if (writer.Length == start)
            {
                continue;
            }

            if (history is not null && (view.FilteredMask & (1 << i)) != 0 && !writer.Overflowed && history.IsRepeat(i, writer.WrittenFrom(start), keyframe))
            {
                writer.Reset(start);
                continue;
            }

            mask |= 1 << i;
        }

        if (writer.Overflowed)
        {
            if (!view.WarnedOverflow)
            {
                view.WarnedOverflow = true;
                _world.Log.Warning($"The state stream of \"{view.Name}\" is larger than {writer.Length} bytes; it is not sent");
            }

            return false;
        }

        view.NeedsKeyframe = false;
        if (mask == 0)
        {
            return false;
        }

        writer.SetByteAt(0, (byte)mask);
        client.AddToStreamBatch(view.ViewId, writer.Written);
        StreamsSent++;
        return true;
    }

    /// <summary>A single stream message: the tick byte, then the payload of a batch entry.</summary>
    private void OnStreamReceived(int sender, int viewId, ReadOnlySpan<byte> payload)
    {
        if (payload.Length >= 2)
        {
            OnStreamEntryReceived(sender, payload[0], viewId, payload[1..]);
        }
    }

    private void OnStreamEntryReceived(int sender, byte tick, int viewId, ReadOnlySpan<byte> payload)
    {
        if (!_views.TryGetValue(viewId, out var view) || view.IsMine || payload.Length < 1 || sender != view.ControllerActor)
        {
            return;
        }

        var reader = _reader;
        reader.Load(payload);
        var mask = reader.ReadByte();
        reader.SenderActor = sender;
        reader.Tick = tick;
        reader.SentTime = view.Timing.Arrive(tick, _world.Time.UnscaledTime, SendInterval);
        var streamed = view.Streamed;
        var received = view.Received;
        for (var i = 0; i < streamed.Count; i++)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }

            var start = reader.Position;
            try
            {
                streamed[i].OnDeserialize(reader);
            }
            catch (Exception exception)
            {
                ReportStreamException(streamed[i], "reading its state stream", exception);
                return;
            }

            if (reader.Failed)
            {
                if (reader.NonFinite)
                {
                    ReportNonFinite(sender, "in the state stream of", view.Name);
                }

                return;
            }

            if (received is not null && (view.FilteredMask & (1 << i)) != 0)
            {
                received.Store(i, payload[start..reader.Position]);
            }
        }
    }

    /// <summary>
    /// On each tick, hands the filtered components of the objects others control the state they last read, where
    /// the controller left it out for being unchanged, so they see their stream on every tick as before.
    /// </summary>
    private void ReplayUnchangedStreams()
    {
        var reader = _reader;
        for (var i = 0; i < _viewList.Count; i++)
        {
            var view = _viewList[i];
            if (view.Received is not { } received || view.IsMine || view.SceneObject.IsDestroyed)
            {
                continue;
            }

            var streamed = view.Streamed;
            for (var slot = 0; slot < streamed.Count; slot++)
            {
                if (!received.TryTakeStale(slot, out var state))
                {
                    continue;
                }

                reader.Load(state);
                reader.SenderActor = view.ControllerActor;
                reader.IsRepeat = true;
                try
                {
                    streamed[slot].OnDeserialize(reader);
                }
                catch (Exception exception)
                {
                    ReportStreamException(streamed[slot], "reading its state stream", exception);
                }
            }

            received.EndTick();
        }
    }

    private static void ResetStreamState(NetworkView view)
    {
        view.Timing.Reset();
        view.History?.Clear();
        view.Received?.Clear();
        view.QuietTicks = 0;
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
