/*
 * Reads the written explanations of screen elements and shows them in a sliding panel.
 * QorInstructionHelp picks a file from its two paths, lets TryRead parse it as XML and keeps the
 * four texts; setTexts fills the same fields without a file. When an element is tapped in the
 * instruction mode, the game chooser passes its help to QorInstructionPanel.setInstructions, which
 * formats the sub-header and its body and opens the slider. Closing goes the other way: forceClose
 * raises an event and the chooser leaves the mode and shuts the panel.
 */
using System.Xml;
using System.Xml.Linq;
using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Menus;

/// <summary>The written explanation of one element of the game chooser, read from an instruction file.</summary>
public sealed class QorInstructionHelp : Component
{
    public const string Root = "Instructions/";
    public const string CategoriesRoot = "Instructions/Categories/";

    public string? _filePath;
    public string? _header;
    public string? _headerBody;
    public string? _subHeader;
    public string? _subHeaderBody;
    public string? _name;
    public string? InstructionCategoryPath;
    public string? InstructionInitPath;

    protected override void Start() => LoadFromPaths();

    /// <summary>Loads from the category path, else the init path, else nothing.</summary>
    public void LoadFromPaths()
    {
        // The category path wins when both are set. The path without its root folder also becomes
        // the name of the help.
        if (!string.IsNullOrEmpty(InstructionCategoryPath)) setInstructionHelp(CategoriesRoot + InstructionCategoryPath, InstructionCategoryPath);
        else if (!string.IsNullOrEmpty(InstructionInitPath)) setInstructionHelp(Root + InstructionInitPath, InstructionInitPath);
    }

    /// <summary>
    /// Only stores the path; the texts change when LoadFromPaths next runs, in Start or by a direct
    /// call.
    /// </summary>
    public void setInstructionCategoryPath(string? path) => InstructionCategoryPath = path;

    public void setInstructionInitPath(string? path) => InstructionInitPath = path;

    public void setInstructionHelp(string filePath, string? name)
    {
        // Set before loading, so it names the file last asked for, whether or not its texts were
        // taken over.
        _filePath = filePath;
        var text = App.Resources.LoadText(filePath);
        if (text == null) return;
        if (!TryRead(text, out var parts, out var problem))
        {
            // A broken file leaves the element as it was: better no text than half of one.
            Log.Error($"Instruction file '{filePath}' cannot be read: {problem}");
            return;
        }
        (_header, _headerBody, _subHeader, _subHeaderBody) = parts;
        _name = name;
    }

    /// <summary>Texts made from content rather than read from a file (a level says what it practises).</summary>
    public void setTexts(string header, string headerBody, string subHeader, string subHeaderBody, string name)
    {
        (_header, _headerBody, _subHeader, _subHeaderBody, _name) = (header, headerBody, subHeader, subHeaderBody, name);
        // Null marks texts that have no file. While both paths are empty, a later Start loads
        // nothing and these texts remain.
        _filePath = null;
    }

    /// <summary>The four texts of the last "INSTRUCTIONS" element, markup converted.</summary>
    public static bool TryRead(string text, out (string, string, string, string) parts, out string? problem)
    {
        parts = default;
        problem = null;
        XDocument doc;
        try
        {
            // A document type declaration makes the reader throw an XmlException, which is
            // reported as a problem like any other malformed file.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit };
            // Ampersands are escaped first, so authors can write "a & b" as it stands. The price
            // is that entities are not decoded: "&lt;" in a file is shown as those four
            // characters.
            using var reader = XmlReader.Create(new StringReader(text.Replace("&", "&amp;")), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e) { problem = e.Message; return false; }
        var found = false;
        // Each complete element overwrites the one before, so the last one counts, but an
        // incomplete one anywhere fails the whole file. As parts may already be filled by then,
        // callers must go by the return value.
        foreach (var element in doc.Descendants("INSTRUCTIONS"))
        {
            string? Part(string name) => element.Element(name)?.Value;
            var header = Part("HEADER");
            var headerBody = Part("HEADERBODY");
            var subHeader = Part("SUBHEADER");
            var subHeaderBody = Part("SUBHEADERBODY");
            // Only a missing element fails; an empty one gives an empty text and is accepted.
            if (header == null || headerBody == null || subHeader == null || subHeaderBody == null)
            {
                problem = "an INSTRUCTIONS element lacks HEADER, HEADERBODY, SUBHEADER or SUBHEADERBODY";
                return false;
            }
            parts = (TagReplace(header), TagReplace(headerBody), TagReplace(subHeader), TagReplace(subHeaderBody));
            found = true;
        }
        if (!found) problem = "no INSTRUCTIONS element";
        return found;
    }

    /// <summary>
    /// "#b#Kies#!b#" becomes "&lt;b&gt;Kies&lt;/b&gt;". The files use these marks because real tags
    /// would be parsed as XML and lost when Value joins the text.
    /// </summary>
    public static string TagReplace(string text) => text.Replace("#b#", "<b>").Replace("#!b#", "</b>");

    public string? GetHeader() => _header;
    public string? GetHeaderBody() => _headerBody;
    public string? GetSubHeader() => _subHeader;
    public string? GetSubHeaderBody() => _subHeaderBody;
    public string? GetName() => _name;
}

/// <summary>The sliding panel that shows the instruction of a tapped element.</summary>
public sealed class QorInstructionPanel : Component
{
    public Label? txtHeader;
    public Label? txtBody;
    public PanelControl? panelControl;
    public QorPanelSlider? panelSlider;
    public Engine.Animation.Animator? animator;
    public float scrollStep = 0.1f;

    public event Action? onForceClose;

    /// <summary>
    /// References that are already set are kept. The slider is looked up before the animator, which
    /// is taken from the slider's object.
    /// </summary>
    protected override void Start()
    {
        panelControl ??= Owner.GetComponent<PanelControl>();
        panelSlider ??= Owner.GetComponentInChildren<QorPanelSlider>(includeInactive: true);
        animator ??= panelSlider?.Owner.GetComponent<Engine.Animation.Animator>();
        if (animator != null) { animator.Enabled = false; animator.Enabled = true; }
        panelControl?.show(true);
    }

    public void setInstructions(QorInstructionHelp help)
    {
        if (animator != null) animator.Enabled = true;
        panelControl?.show(true);
        // Sub-header and body go into this one label as a single string. A help whose texts were
        // not loaded gives an empty bold part and no body, since null joins as empty text.
        if (txtHeader != null) txtHeader.Text = Text(help);
        openPanel();
    }

    /// <summary>The shown form: bold sub-header, three blank-looking lines, then its body.</summary>
    public static string Text(QorInstructionHelp help) => "<b>" + help._subHeader + "</b>\n \n \n \n" + help._subHeaderBody;

    public void forceClose()
    {
        // A missing panelControl counts as visible, so the event is still raised. Nothing is
        // closed here; the subscriber in QorGameChooser changes the state and then calls
        // closePanel.
        if (panelControl?.visible != false) onForceClose?.Invoke();
    }

    public void togglePanel() => panelSlider?.togglePanel();
    public void openPanel() => panelSlider?.openPanel();
    public void closePanel() => panelSlider?.closePanel();
    public void hidePanel(bool value) => panelSlider?.hidePanel(value);
    public void scrollUp() => QorScroll.By(Owner, scrollStep);
    public void scrollDown() => QorScroll.By(Owner, -scrollStep);
}
