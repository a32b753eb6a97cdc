using System.Numerics;
using System.Text;
using GrimTrail.Engine;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Desktop;

/// <summary>
/// What one frame of a recording holds, as flags of its first byte: each part is written only when it
/// differs from the frame before (the delta, the virtual buttons and their names, the keys, the
/// pointer, the window), with the buttons the host clicked before the frame and the frame's answer
/// on holding a screen load.
/// </summary>
[Flags]
internal enum ReplayFrameFields : byte
{
    None = 0,
    Delta = 1,
    ButtonNames = 2,
    Buttons = 4,
    Keys = 8,
    Pointer = 16,
    Clicks = 32,
    Window = 64,
    Hold = 128,
}

/// <summary>
/// Records every frame of a session in memory: the frame's delta, the input as the frame latched it
/// (virtual buttons, keys, pointer), the host's clicks, the window's state and whether a load was held.
/// A frame that changes nothing takes one byte. Nothing is allocated per frame but the buffer's growth.
/// </summary>
internal sealed class ReplayRecorder(GameRuntime runtime, ReplayStart start) : IFrameTape
{
    /// <summary>The most virtual buttons a recording follows.</summary>
    public const int MostButtons = 64;

    private readonly MemoryStream frames = new(64 * 1024);
    private readonly List<string> clicks = [];
    private readonly bool[] keys = new bool[runtime.Input.KeySlots];
    private readonly List<int> changedKeys = [];
    private BinaryWriter? writer;
    private float delta = float.NaN;
    private int namesWritten;
    private ulong buttons;
    private Vector2 pointer;
    private byte pointerButtons;
    private bool shown = true;
    private Vector2 window;
    private bool windowKnown;
    private int hold = -1;
    private float frameDelta;

    public ReplayStart Start { get; } = start;

    public int Frames { get; private set; }

    /// <summary>A button the host pressed by its name or label before the coming frame (a script's or a key's click).</summary>
    public void Clicked(string text) => clicks.Add(text);

    public float BeginFrame(float unscaledDelta, InputState input)
    {
        frameDelta = unscaledDelta;
        return unscaledDelta;
    }

    public bool HoldsLoads(bool held)
    {
        hold = held ? 1 : 0;
        return held;
    }

    public void EndFrame()
    {
        writer ??= new BinaryWriter(frames, Encoding.UTF8, leaveOpen: true);
        var input = runtime.Input;
        var fields = ReplayFrameFields.None;

        // The input as this frame latched it: nothing since the latch changes what a component read.
        var names = input.ButtonNames;
        var count = Math.Min(names.Count, MostButtons);
        ulong mask = 0;
        for (var i = 0; i < count; i++)
        {
            if (input.GetButton(names[i]))
            {
                mask |= 1UL << i;
            }
        }

        changedKeys.Clear();
        for (var slot = 0; slot < keys.Length; slot++)
        {
            var held = input.GetKeyAt(slot);
            if (held != keys[slot])
            {
                keys[slot] = held;
                changedKeys.Add(slot);
            }
        }

        var at = input.Pointer.Position;
        var pressed = (byte)((input.Pointer.GetButton(PointerButton.Primary) ? 1 : 0) | (input.Pointer.GetButton(PointerButton.Secondary) ? 2 : 0));
        var size = UiSystem.Of(runtime).WindowSize;
        fields |= BitConverter.SingleToInt32Bits(frameDelta) != BitConverter.SingleToInt32Bits(delta) ? ReplayFrameFields.Delta : 0;
        fields |= count > namesWritten ? ReplayFrameFields.ButtonNames : 0;
        fields |= mask != buttons ? ReplayFrameFields.Buttons : 0;
        fields |= changedKeys.Count > 0 ? ReplayFrameFields.Keys : 0;
        fields |= at != pointer || pressed != pointerButtons || Frames == 0 ? ReplayFrameFields.Pointer : 0;
        fields |= clicks.Count > 0 ? ReplayFrameFields.Clicks : 0;
        fields |= runtime.IsShown != shown || size != window || !windowKnown ? ReplayFrameFields.Window : 0;
        fields |= hold >= 0 ? ReplayFrameFields.Hold : 0;

        writer.Write((byte)fields);
        if ((fields & ReplayFrameFields.Delta) != 0)
        {
            writer.Write(frameDelta);
            delta = frameDelta;
        }

        if ((fields & ReplayFrameFields.ButtonNames) != 0)
        {
            writer.Write((byte)(count - namesWritten));
            for (var i = namesWritten; i < count; i++)
            {
                writer.Write(names[i]);
            }

            namesWritten = count;
        }

        if ((fields & ReplayFrameFields.Buttons) != 0)
        {
            writer.Write(mask);
            buttons = mask;
        }

        if ((fields & ReplayFrameFields.Keys) != 0)
        {
            writer.Write((ushort)changedKeys.Count);
            foreach (var slot in changedKeys)
            {
                writer.Write((ushort)slot);
                writer.Write(keys[slot]);
            }
        }

        if ((fields & ReplayFrameFields.Pointer) != 0)
        {
            writer.Write(at.X);
            writer.Write(at.Y);
            writer.Write(pressed);
            pointer = at;
            pointerButtons = pressed;
        }

        if ((fields & ReplayFrameFields.Clicks) != 0)
        {
            writer.Write((byte)Math.Min(clicks.Count, byte.MaxValue));
            for (var i = 0; i < clicks.Count && i < byte.MaxValue; i++)
            {
                writer.Write(clicks[i]);
            }

            clicks.Clear();
        }

        if ((fields & ReplayFrameFields.Window) != 0)
        {
            writer.Write(runtime.IsShown);
            writer.Write(size.X);
            writer.Write(size.Y);
            shown = runtime.IsShown;
            window = size;
            windowKnown = true;
        }

        if ((fields & ReplayFrameFields.Hold) != 0)
        {
            writer.Write((byte)hold);
            hold = -1;
        }

        Frames++;
    }

    /// <summary>Writes what has been recorded so far as a replay file.</summary>
    public void Save(string path)
    {
        writer?.Flush();
        ReplayFile.Write(path, Start, Frames, frames.GetBuffer().AsSpan(0, (int)frames.Length));
    }
}

/// <summary>
/// Plays a recording back into a runtime: before each frame it presses the buttons the host clicked,
/// sets the window's state, and makes the latch see the recorded buttons, keys and pointer whoever
/// presses them now; the frame runs with the recorded delta and holds loads as the recorded one did.
/// </summary>
internal sealed class ReplayPlayer : IFrameTape
{
    private readonly GameRuntime runtime;
    private readonly BinaryReader reader;
    private readonly List<string> names = [];
    private readonly bool[] keys;
    private float delta;
    private ulong buttons;
    private Vector2 pointer;
    private byte pointerButtons;
    private int hold = -1;

    public ReplayPlayer(GameRuntime runtime, int frames, byte[] frameBytes)
    {
        this.runtime = runtime;
        Frames = frames;
        reader = new BinaryReader(new MemoryStream(frameBytes), Encoding.UTF8);
        keys = new bool[runtime.Input.KeySlots];
    }

    public int Frames { get; }

    public int Played { get; private set; }

    public bool IsOver => Played >= Frames;

    /// <summary>The game time the frames played so far took, in seconds.</summary>
    public double PlayedSeconds { get; private set; }

    public float BeginFrame(float unscaledDelta, InputState input)
    {
        if (IsOver)
        {
            return 0;
        }

        try
        {
            ReadFrame();
        }
        catch (Exception failure) when (failure is EndOfStreamException or IOException)
        {
            throw new ReplayException($"the replay ends inside frame {Played}: {failure.Message}");
        }

        for (var i = 0; i < names.Count; i++)
        {
            input.ForceButton(names[i], (buttons & (1UL << i)) != 0);
        }

        for (var slot = 0; slot < keys.Length; slot++)
        {
            input.ForceKeyAt(slot, keys[slot]);
        }

        input.Pointer.Force(pointer, (pointerButtons & 1) != 0, (pointerButtons & 2) != 0);
        PlayedSeconds += delta;
        return delta;
    }

    public bool HoldsLoads(bool held) => hold == 1;

    public void EndFrame()
    {
        Played++;
        hold = -1;
    }

    private void ReadFrame()
    {
        var fields = (ReplayFrameFields)reader.ReadByte();
        if ((fields & ReplayFrameFields.Delta) != 0)
        {
            delta = reader.ReadSingle();
        }

        if ((fields & ReplayFrameFields.ButtonNames) != 0)
        {
            int added = reader.ReadByte();
            for (var i = 0; i < added; i++)
            {
                names.Add(reader.ReadString());
            }
        }

        if ((fields & ReplayFrameFields.Buttons) != 0)
        {
            buttons = reader.ReadUInt64();
        }

        if ((fields & ReplayFrameFields.Keys) != 0)
        {
            int changed = reader.ReadUInt16();
            for (var i = 0; i < changed; i++)
            {
                var slot = reader.ReadUInt16();
                var held = reader.ReadBoolean();
                if (slot >= keys.Length)
                {
                    throw new IOException("a key out of range");
                }

                keys[slot] = held;
            }
        }

        if ((fields & ReplayFrameFields.Pointer) != 0)
        {
            pointer = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            pointerButtons = reader.ReadByte();
        }

        if ((fields & ReplayFrameFields.Clicks) != 0)
        {
            int count = reader.ReadByte();
            for (var i = 0; i < count; i++)
            {
                var text = reader.ReadString();
                UiSystem.Of(runtime).FindButton(text)?.Press();
            }
        }

        if ((fields & ReplayFrameFields.Window) != 0)
        {
            var shown = reader.ReadBoolean();
            var size = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            runtime.SetShown(shown);
            UiSystem.Of(runtime).WindowSize = size;
        }

        if ((fields & ReplayFrameFields.Hold) != 0)
        {
            hold = reader.ReadByte();
        }
    }
}
