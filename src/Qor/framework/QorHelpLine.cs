using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Framework;

/// <summary>
/// The four help buttons of a game: read the words aloud (player assist), say the target again,
/// play the instructions again, and the supervisor's settings. Each only raises its event; the
/// base game decides what happens.
/// </summary>
public sealed class QorHelpLine : Component
{
    public Button? playerAssist;
    public Button? recapWord;
    public Button? InstructionRecap;
    public Button? supervisor;
    public Color normalcolor = Color.White;
    public Color active = Color.FromBytes(255, 214, 90);

    public event Action? onInstruction;
    public event Action? onHelpLine;
    public event Action? onSupervisorSettings;
    public event Action? onRecapWord;

    protected override void Start()
    {
        if (playerAssist?.TargetGraphic is { } g) normalcolor = g.Color;
    }

    public void HelpLine() => onHelpLine?.Invoke();
    public void RecapWord() => onRecapWord?.Invoke();
    public void RecapInstructions() => onInstruction?.Invoke();
    public void SupervisorSettings() => onSupervisorSettings?.Invoke();

    public void HelpLineEnabled(bool value) { if (playerAssist != null) playerAssist.Interactable = value; }
    public void RecapWordEnabled(bool value) { if (recapWord != null) recapWord.Interactable = value; }
    public void InstructionRecapActive(bool value) { if (InstructionRecap != null) InstructionRecap.Interactable = value; }

    public void hideRecapWordIcon() => recapWord?.Owner.SetActive(false);

    public void ShowRecapWordIcon(bool show) => recapWord?.Owner.SetActive(show);

    public void PlayerAssistActive(bool value)
    {
        if (playerAssist?.TargetGraphic is { } g) g.Color = value ? active : normalcolor;
    }

    /// <summary>Wires the buttons' clicks to the four operations.</summary>
    public void Bind()
    {
        if (playerAssist != null) playerAssist.OnClick += HelpLine;
        if (recapWord != null) recapWord.OnClick += RecapWord;
        if (InstructionRecap != null) InstructionRecap.OnClick += RecapInstructions;
        if (supervisor != null) supervisor.OnClick += SupervisorSettings;
    }
}
