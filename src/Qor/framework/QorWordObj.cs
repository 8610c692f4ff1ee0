using System.Numerics;
using Qor.Content;
using Qor.Engine;

namespace Qor.Framework;

/// <summary>
/// A clickable word object: a press on its collider raises <see cref="onClick"/>, then the object
/// ignores presses for <see cref="delay"/> seconds, so a double tap counts once.
/// </summary>
public sealed class QorWordObj : Component, IPointerDownHandler
{
    public event Action<SceneObject>? onClick;
    public bool hasBeenClicked;
    public float delay = 5;

    public void OnPointerDown(Vector2 position)
    {
        // A disabled collider means input is off for this block.
        if (GetComponent<Collider>() is { Enabled: false }) return;
        Click();
    }

    /// <summary>One press on the object, honouring the re-click lock.</summary>
    public void Click()
    {
        if (hasBeenClicked) return;
        hasBeenClicked = true;
        onClick?.Invoke(Owner);
        Invoke(() => hasBeenClicked = false, delay);
    }

    public void ClearListeners() => onClick = null;
}

/// <summary>The word a word object stands for: a record, or a written form (a letter) without one.</summary>
public sealed class QorButtonExtension : Component
{
    public Qor_DB_View_WordsOfPackets? linkedWordOfPacket;
    public string? word;
    public string linkedWord = "";

    protected override void Start()
    {
        if (linkedWordOfPacket != null) linkedWord = linkedWordOfPacket.disc_word ?? "";
    }
}
