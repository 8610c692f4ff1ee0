namespace Qor.Navigation;

/// <summary>A named mode of a screen. It carries no behaviour; a disabled state cannot become active.</summary>
public sealed class QorState
{
    public QorState(string name) => this.name = name;

    public string name { get; }

    public bool disabled { get; private set; }

    public void setDisabled(bool value) => disabled = value;

    public override string ToString() => disabled ? name + " (disabled)" : name;
}
