namespace Delvehold.Engine.UI;

/// <summary>
/// The interface of one frame as draw commands, filled by <see cref="UiSystem.BuildDrawList"/>. Keep one
/// and reuse it every frame: its storage grows to the largest frame and is then never reallocated.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] commands = new UiDrawCommand[64];

    public int Count { get; private set; }

    /// <summary>The commands of the frame, back to front.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => new(commands, 0, Count);

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), $"the list has {Count} commands, not {index + 1}");
            }
            return ref commands[index];
        }
    }

    public void Clear()
    {
        // Drop the texture and string references so a cleared list keeps nothing alive.
        Array.Clear(commands, 0, Count);
        Count = 0;
    }

    public void Add(in UiDrawCommand command)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }
        commands[Count++] = command;
    }
}
