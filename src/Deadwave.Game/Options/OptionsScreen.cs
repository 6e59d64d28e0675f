namespace Deadwave.Game;

/// <summary>
/// The Options screen: tabs for the sections (Controls, Bindings, Video, Audio, Game), a row per setting with
/// less/more buttons around its value, a row per button of the bindings with its keyboard/mouse and its pad
/// keys, pages when a section has more rows than fit, reset to defaults and back. Every change goes straight
/// to <see cref="PlayerSettings.Current"/>, which writes the file and puts it into force. Pressing a key
/// button waits for the new input; a key another button already uses shows the conflict, to swap or cancel.
/// Everything is a button, so mouse, arrows and Return, and the d-pad and south button all work alike;
/// Escape (or the pad's east button) goes back: out of the prompt, then out of the screen.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    public const int RowsPerPage = 12;
    public const float RowHeight = 34f;

    public static readonly string[] Sections = ["Controls", "Bindings", "Video", "Audio", "Game"];

    /// <summary>The section the screen opens at.</summary>
    public string firstSection = "Controls";

    [Transient] public string Section { get; private set; } = "Controls";
    [Transient] public int Page { get; private set; }
    [Transient] public Rebinding? Pending { get; private set; }

    private readonly List<SceneObject> rows = [];
    private readonly List<(SettingDefinition? Setting, string? Button)> items = [];
    private SceneObject? settingRow, bindingRow, prompt;
    private bool wired;

    /// <summary>Shows the screen at its first section.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        Pending = null;
        Show(firstSection);
    }

    public void Close()
    {
        Pending = null;
        if (prompt != null) prompt.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>Button commands from the template: a section's name, "Back", "Reset", "Previous", "Next", "Swap", "Cancel".</summary>
    public void buttons(string command)
    {
        switch (command)
        {
            case "Back": Close(); break;
            case "Reset": ResetSection(); break;
            case "Previous": ShowPage(Page - 1); break;
            case "Next": ShowPage(Page + 1); break;
            case "Swap": Finish(swap: true); break;
            case "Cancel": CancelPrompt(); break;
            default:
                if (Sections.Contains(command)) Show(command);
                break;
        }
    }

    protected override void Awake()
    {
        Wire();
        Localisation.LanguageChanged += Relabel;
    }

    protected override void OnDestroy() => Localisation.LanguageChanged -= Relabel;

    // Shown from the start (a scene that opens on it), the screen fills its first section.
    protected override void Start()
    {
        if (rows.Count == 0) Show(firstSection);
    }

    private void Wire()
    {
        if (wired) return;
        wired = true;
        settingRow = Transform.Find("Frame")?.Find("Rows")?.Find("Row")?.SceneObject;
        bindingRow = Transform.Find("Frame")?.Find("Rows")?.Find("Binding Row")?.SceneObject;
        prompt = Transform.Find("Frame")?.Find("Prompt")?.SceneObject;
        foreach (string section in Sections) OnClick($"Frame/Tabs/{section}", () => buttons(section));
        foreach (string command in new[] { "Back", "Reset" }) OnClick($"Frame/{command}", () => buttons(command));
        foreach (string command in new[] { "Previous", "Next" }) OnClick($"Frame/Page/{command}", () => buttons(command));
        foreach (string command in new[] { "Swap", "Cancel" }) OnClick($"Frame/Prompt/{command}", () => buttons(command));
    }

    private void OnClick(string path, Action action)
    {
        if (Child(path)?.GetComponent<Button>() is Button b) b.onClick.AddListener(action);
    }

    private SceneObject? Child(string path)
    {
        Transform? t = Transform;
        foreach (string part in path.Split('/')) t = t?.Find(part);
        return t?.SceneObject;
    }

    /// <summary>Shows a section's first page.</summary>
    public void Show(string section)
    {
        Wire();
        Section = section;
        items.Clear();
        if (section == "Bindings")
            foreach (string button in Input.DefaultBindings.Buttons.Keys) items.Add((null, button));
        else
            foreach (SettingDefinition d in SettingKeys.All.Where(d => d.Section == section.ToLowerInvariant())) items.Add((d, null));
        ShowPage(0);
    }

    public int PageCount => Math.Max(1, (items.Count + RowsPerPage - 1) / RowsPerPage);

    private void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        foreach (SceneObject row in rows)
        {
            row.SetActive(false);
            SceneObject.Destroy(row);
        }
        rows.Clear();
        for (int i = Page * RowsPerPage; i < Math.Min(items.Count, (Page + 1) * RowsPerPage); i++) rows.Add(BuildRow(items[i], rows.Count));
        Child("Frame/Page")?.SetActive(PageCount > 1);
        Child("Frame/Page Number")?.SetActive(PageCount > 1);
        ShowPageNumber();
        foreach (string s in Sections)
            if (Child($"Frame/Tabs/{s}")?.GetComponent<Image>() is Image tab)
                tab.Color = s == Section ? new Color(0.78f, 0.22f, 0.12f, 1f) : new Color(0.25f, 0.25f, 0.3f, 1f);
        Refresh();
    }

    private SceneObject BuildRow((SettingDefinition? Setting, string? Button) item, int index)
    {
        SceneObject original = item.Setting != null ? settingRow! : bindingRow!;
        SceneObject row = SceneObject.Instantiate(original, original.Transform.Parent!);
        row.Name = item.Setting?.Key ?? item.Button!;
        row.SetActive(true);
        if (row.GetComponent<RectTransform>() is RectTransform rt) rt.AnchoredPosition = new Vector2(0f, -index * RowHeight);
        SetText(row, "Name", RowName(item));
        if (item.Setting is SettingDefinition d)
        {
            Listen(row, "Less", () => Step(d, -1));
            Listen(row, "More", () => Step(d, +1));
        }
        else
        {
            string button = item.Button!;
            Listen(row, "Keys", () => StartRebind(button, pad: false));
            Listen(row, "Pad", () => StartRebind(button, pad: true));
        }
        return row;
    }

    private static void Listen(SceneObject row, string child, Action action)
    {
        if (row.Transform.Find(child)?.SceneObject.GetComponent<Button>() is Button b) b.onClick.AddListener(action);
    }

    /// <summary>One step of a setting: a number by its step, a choice to the next (round), a toggle flipped.</summary>
    public static void Step(SettingDefinition d, int direction)
    {
        PlayerSettings s = PlayerSettings.Current;
        double v = s.Get(d.Key);
        double next = d.Kind switch
        {
            SettingKind.Toggle => 1 - v,
            SettingKind.Choice => ((int)v + direction + d.Choices.Count) % d.Choices.Count,
            _ => Math.Round((v + direction * d.Step) / d.Step) * d.Step,
        };
        s.Set(d.Key, next);
        if (d.Key == SettingKeys.Language) LanguageChoice.Apply();
    }

    /// <summary>A setting's name in the player's language.</summary>
    public static string Label(SettingDefinition d) => Localisation.GetString(LabelKey(d));

    /// <summary>What a button of the bindings does, in the player's language.</summary>
    public static string ButtonLabel(string button) => Localisation.GetString(ButtonKey(button));

    /// <summary>The string-table key of a button of the bindings: "Button" and its name ("ButtonFire1").</summary>
    public static string ButtonKey(string button) => "Button" + button;

    /// <summary>The string-table key of a setting's name: "Setting" and the setting's name ("SettingInvertY").</summary>
    public static string LabelKey(SettingDefinition d) => "Setting" + char.ToUpperInvariant(d.Name[0]) + d.Name[1..];

    /// <summary>The string-table key of a choice's name ("Cross and dot" is "ChoiceCrossAndDot"); null for a numbered choice.</summary>
    public static string? ChoiceKey(string choice) =>
        choice.Length == 0 || char.IsDigit(choice[0]) ? null : "Choice" + string.Concat(choice.Split(' ').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    /// <summary>
    /// A setting's value in the player's language: toggles as "On"/"Off", choices by their own key ("ChoiceWindowed"),
    /// languages in their own words; numbers and numbered choices as they are.
    /// </summary>
    public static string Value(SettingDefinition d, double value)
    {
        if (d.Key == SettingKeys.Language) return LanguageChoice.Shown(d.Choices[(int)value]);
        if (d.Kind == SettingKind.Toggle) return Localisation.GetString(value >= 0.5 ? "On" : "Off");
        string shown = d.Shown(value);
        return d.Kind == SettingKind.Choice && ChoiceKey(shown) is string key ? Localisation.GetString(key) : shown;
    }

    /// <summary>After a change of language, the rows' names and the page number in the new one (the rows stay, and so does the selection).</summary>
    private void Relabel()
    {
        for (int i = 0; i < rows.Count; i++) SetText(rows[i], "Name", RowName(items[Page * RowsPerPage + i]));
        ShowPageNumber();
        Refresh();
    }

    /// <summary>A row's name in the player's language: the setting's, or what the bound button does.</summary>
    private static string RowName((SettingDefinition? Setting, string? Button) item) =>
        item.Setting is SettingDefinition d ? Label(d) : ButtonLabel(item.Button!);

    private void ShowPageNumber() => SetText("Frame/Page Number", Localisation.Format("OptionsPage", Page + 1, PageCount));

    private void ResetSection()
    {
        PlayerSettings s = PlayerSettings.Current;
        if (Section == "Bindings") s.ResetBindings();
        else
            foreach ((SettingDefinition? d, _) in items)
                if (d != null) s.Set(d.Key, d.Default);
        LanguageChoice.Apply();
        Refresh();
    }

    // ---------------------------------------------------------------- rebinding

    public void StartRebind(string button, bool pad)
    {
        Pending = new Rebinding(button, pad, Time.FrameCount + 1);
        ShowPrompt(Localisation.Format(pad ? "RebindPad" : "RebindKey", ButtonLabel(button)), Localisation.GetString("EscapeCancels"), conflict: false);
    }

    private void ShowPrompt(string question, string detail, bool conflict)
    {
        if (prompt == null) return;
        prompt.SetActive(true);
        SetText("Frame/Prompt/Question/", question);
        SetText("Frame/Prompt/Detail/", detail);
        Child("Frame/Prompt/Swap")?.SetActive(conflict);
        Child("Frame/Prompt/Cancel")?.SetActive(conflict);
        EventSystem.Current?.SetSelectedGameObject(conflict ? Child("Frame/Prompt/Swap") : null);
    }

    private void Finish(bool swap)
    {
        if (Pending is not { Waiting: false } p) return;
        p.Apply(PlayerSettings.Current, Input.Bindings, swap);
        CancelPrompt();
    }

    private void CancelPrompt()
    {
        Pending = null;
        prompt?.SetActive(false);
        EventSystem.Current?.SetSelectedGameObject(null);
        Refresh();
    }

    protected override void Update()
    {
        if (Pending is { Waiting: true } p && p.Listen(Input.Bindings))
        {
            if (p.ConflictsWith == null) Finish(swap: false);
            else
                ShowPrompt(Localisation.Format("KeyInUse", BindingSlots.Name(p.Key), ButtonLabel(p.ConflictsWith)),
                    Localisation.Format("SwapGives", ButtonLabel(p.ConflictsWith), BindingSlots.Name(BindingSlots.First(Input.Bindings.Buttons[p.Button], p.Pad)).Replace("None", Localisation.GetString("NoKey"), StringComparison.Ordinal)), conflict: true);
        }
        Refresh();
    }

    // The back key is read after every Update, so the level's own Escape (pause) sees the screen still open.
    protected override void LateUpdate()
    {
        bool back = Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadEast) || Input.GetKeyDown(KeyCode.GamepadStart);
        if (Pending is { Waiting: true } waiting && waiting.FromFrame > Time.FrameCount) return;
        if (!back) return;
        if (Pending != null)
        {
            if (Pending.Waiting && !Rebinding.CancelPressed()) return;
            CancelPrompt();
        }
        else Close();
    }

    private void Refresh()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            (SettingDefinition? d, string? button) = items[Page * RowsPerPage + i];
            if (d != null) SetText(rows[i], "Value", Value(d, PlayerSettings.Current.Get(d.Key)));
            else
            {
                List<KeyCode> keys = Input.Bindings.Buttons.TryGetValue(button!, out List<KeyCode>? k) ? k : [];
                SetText(rows[i], "Keys/Label", BindingSlots.Shown(keys, pad: false));
                SetText(rows[i], "Pad/Label", BindingSlots.Shown(keys, pad: true));
            }
        }
    }

    private void SetText(string path, string content)
    {
        if (Child(path.TrimEnd('/'))?.GetComponent<Text>() is Text t) t.Content = content;
    }

    private static void SetText(SceneObject row, string path, string content)
    {
        Transform? t = row.Transform;
        foreach (string part in path.Split('/')) t = t?.Find(part);
        if (t?.SceneObject.GetComponent<Text>() is Text text) text.Content = content;
    }
}
