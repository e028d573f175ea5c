namespace Ky.Engine.Animation;

/// <summary>What a <see cref="Slot"/> shows.</summary>
public abstract class Attachment
{
    private protected Attachment(string name) => this.name = name;

    public string name { get; }
}
