/*
 * Draws the ad inspector's overlay and turns its buttons into calls on the running ads manager or
 * on a registered source. Build makes the whole widget tree for one zoom and one set of rows and
 * leaves the canvas inactive; Open and Update then switch it on. Row and page clicks change the
 * selection, the page or the note and set _dirty; the next Update while open calls Refresh, which
 * reads the state anew and writes it into the widgets. Nothing is built before Awake has put the
 * instance into Current, so an earlier Open is remembered and carried out there.
 */
using System.Globalization;

namespace Offroad.Game.Ads;

/// <summary>A developer overlay that shows the ads live and loads and shows any format on demand.</summary>
/// <remarks>
/// F9 opens and closes it. It lives in the keep-alive scene, so it follows the player through every scene.
/// It shows, per format: the current tier, the loading status, the ready indication, the failed latch and the
/// entries of the Medium and Low fallback delegates; for the selected format its three ad units with their fill
/// (when the network can tell); and the last ad log lines. A format the ads manager does not describe yet shows
/// dashes; its buttons still reach the manager, through the mediation interface as a game screen would.
/// Input: only its own panel catches the pointer, its buttons take no Tab focus, and F9 is no game key.
/// Cost: while closed, a frame is one key test and the log sink stores a reference per ad line: no allocation.
/// On small windows it zooms (text stays at least about 12 screen pixels) and splits onto two pages.
/// </remarks>
public sealed class AdMonitor : Behaviour
{
    /// <summary>
    /// Operation names given to the buttons. Row buttons share one name per action and carry the
    /// row's format word as argument, so name and argument together single out a button; Close and
    /// Page pass no argument.
    /// </summary>
    public const string LoadOperation = "AdInspector_Load";
    public const string ShowOperation = "AdInspector_Show";
    public const string HideOperation = "AdInspector_Hide";
    public const string SelectOperation = "AdInspector_Select";
    public const string CloseOperation = "AdInspector_Close";
    public const string PageOperation = "AdInspector_Page";
    public const int CanvasSortOrder = 1000;

    /// <summary>
    /// In unzoomed units. V and F multiply by the zoom, so one set of coordinates serves every
    /// zoom.
    /// </summary>
    private const float PanelWidth = 640f;
    private const float Margin = 10f;
    /// <summary>
    /// Eight builtins leave room for one registered source. The size of _views, the number of slots
    /// built and the top of the one-page details all follow from this value.
    /// </summary>
    private const int MaxRows = 9;
    private const int MaxLogLines = 12;
    private const float RowTop = 76f;
    private const float RowHeight = 28f;
    private const double RefreshSeconds = 0.2;

    /// <summary>The ads manager's own formats, in the order of its descriptions, with what their buttons call.</summary>
    private static readonly Row[] Builtins =
    [
        new("smallBanner", "Small banner", (m, _) => m.LoadSmallBanner(), (m, _) => m.ShowSmallBanner(AdPosition.Top), (m, _) => m.HideSmallBannerEvent()),
        new("smallAdaptiveBanner", "Small adaptive", (m, _) => m.LoadSmallAdaptiveBanner(), (m, _) => m.ShowSmallAdaptiveBanner(AdPosition.Top), (m, _) => m.HideSmallAdaptiveBannerEvent()),
        // The smart banner's load is the manager's own, not the mediation interface's.
        new("smallSmartBanner", "Small smart", (m, _) => ((AdmobAdsManager)m).LoadSmallSmartBanner(), (m, _) => m.ShowSmallSmartBanner(AdPosition.Top), (m, _) => m.HideSmallSmartBannerEvent()),
        new("mediumBanner", "Medium banner", (m, _) => m.LoadMediumBanner(), (m, _) => m.ShowMediumBanner(AdPosition.TopLeft), (m, _) => m.HideMediumBannerEvent()),
        new("iad", "Interstitial", (m, _) => m.LoadInterstitial(), (m, _) => m.ShowInterstitial(), null),
        new("vad", "Video", (m, _) => m.LoadVideo(), (m, _) => m.ShowVideo(), null),
        new("rad", "Rewarded", (m, _) => m.LoadRewardedVideo(), (m, i) => m.ShowRewardedVideo(i._onReward), null),
        new("riad", "Rewarded inter.", (m, _) => m.LoadRewardedInterstitial(), (m, i) => m.ShowRewardedInterstitialAd(i._onReward), null),
    ];

    /// <summary>
    /// A builtin row fills the delegates it has and leaves Source null; a registered row does the
    /// reverse. Run and Refresh choose their path by testing Source, so delegates beside a Source
    /// would be ignored.
    /// </summary>
    private sealed record Row(string Format, string Label, Action<MediationHandler, AdMonitor>? Load,
        Action<MediationHandler, AdMonitor>? Show, Action<MediationHandler, AdMonitor>? Hide, AdMonitorSource? Source = null);

    /// <summary>
    /// The widgets of one table row. BuildTable sets each field before it stores the view, which is
    /// what makes the null! initialisers hold.
    /// </summary>
    private sealed class RowView
    {
        public GameObject Root = null!;
        public Button Name = null!;
        public UiText Tier = null!, Status = null!, Ready = null!, Latch = null!, Entries = null!;
        public UiImage Dot = null!;
        public Button Load = null!, Show = null!, Hide = null!;
    }

    private readonly List<Row> _rows = new();
    private readonly RowView[] _views = new RowView[MaxRows];
    private readonly UiText[] _unitTier = new UiText[3], _unitId = new UiText[3], _unitFill = new UiText[3];
    private readonly UiText[] _logTexts = new UiText[MaxLogLines];
    private readonly string[] _logBuffer = new string[MaxLogLines];
    private readonly AdLogRing _ring = new();
    private readonly MediationHandler.RewardUserDelegate _onReward;

    private GameObject? _canvas;
    private GameObject? _pageFormats, _pageDetails;
    private Button? _pageButton;
    private UiText _summary = null!, _detailTitle = null!, _delegates = null!, _note = null!, _logTitle = null!;
    /// <summary>
    /// How many of the MaxLogLines texts fit the current layout; the others are built but inactive.
    /// </summary>
    private int _logLines;
    private float _zoom;
    private int _page;
    private int _selected;
    private bool _open;
    private bool _built;
    /// <summary>
    /// Set when Open comes before Awake; Awake then opens the panel, and Close withdraws the
    /// request.
    /// </summary>
    private bool _wantOpen;
    /// <summary>
    /// Makes the next Update of an open panel refresh at once instead of waiting for
    /// RefreshSeconds.
    /// </summary>
    private bool _dirty;
    private double _sinceRefresh;
    /// <summary>
    /// The ring's version starts at 0 and grows, so -1 never matches it and forces the log texts to
    /// be written.
    /// </summary>
    private long _logVersion = -1;
    /// <summary>
    /// Registry count at the last Build; a different count makes Open or Update rebuild the rows.
    /// </summary>
    private int _sourcesSeen = -1;
    private string _noteText = "";
    private int _rewards;

    public AdMonitor() => _onReward = OnReward;

    /// <summary>The inspector of the running game, if one was installed.</summary>
    public static AdMonitor? Current
    {
        get => EngineRuntime.Current?.Service<AdMonitor>();
        private set => EngineRuntime.WireCurrent(value);
    }

    public bool IsOpen => _open;

    /// <summary>Rows shown now, by format word (the builtins, then the registry's).</summary>
    public IReadOnlyList<string> Formats => _rows.Select(r => r.Format).ToList();

    /// <summary>The ring of recent ad log lines the inspector shows.</summary>
    public AdLogRing Log => _ring;

    /// <summary>The zoom the panel is built at: 1 on a 1280x720 screen or larger, up to 2 on small windows.</summary>
    public float Zoom => _zoom;

    /// <summary>Creates the inspector in the keep-alive scene (closed unless <paramref name="open"/>).</summary>
    public static AdMonitor Install(bool open = false)
    {
        // If Awake has not run by the time Open is called below, Open just leaves its request in
        // _wantOpen.
        var go = new GameObject("AdMonitor");
        SceneManager.DontDestroyOnLoad(go);
        var inspector = go.AddComponent<AdMonitor>();
        if (open) inspector.Open();
        return inspector;
    }

    protected override void Awake()
    {
        // Must come before Open: Awoken takes Current == this as the sign that Awake has run, and
        // without it Open would only set _wantOpen again.
        Current = this;
        // The ring is fed from here on, open or closed, so the first opening can already show
        // earlier lines.
        EngineRuntime.Require().Log.AddSink(_ring.Offer);
        if (_wantOpen) Open();
    }

    protected override void OnDestroy()
    {
        // A later inspector may have taken the slot in its own Awake; destroying this one must
        // then leave that entry alone.
        if (Current == this) Current = null;
    }

    public void Toggle()
    {
        if (_open) Close();
        else Open();
    }

    public void Open()
    {
        if (!Awoken())
        {
            _wantOpen = true;
            return;
        }
        var zoom = ZoomFor(Screen.Width, Screen.Height);
        // Rebuilds only when the layout would differ; otherwise reopening keeps the widgets, page
        // and selection. Exact float comparison works because ZoomFor returns one of three
        // constants.
        if (!_built || zoom != _zoom || _sourcesSeen != AdMonitorRegistry.Sources.Count) Build(zoom);
        _canvas!.SetActive(true);
        _open = true;
        _dirty = true;
    }

    /// <summary>
    /// Switches off the canvas, not this behaviour's own object, so Update keeps running and F9 can
    /// open the panel again.
    /// </summary>
    public void Close()
    {
        _wantOpen = false;
        _open = false;
        _canvas?.SetActive(false);
    }

    private bool Awoken() => !IsDestroyed && GameObject.ActiveInHierarchy && Current == this;

    /// <summary>The zoom that keeps 13-pixel reference text at least about 12 pixels on screen.</summary>
    public static float ZoomFor(int screenWidth, int screenHeight)
    {
        // The smaller ratio decides, so a wide but low window still zooms. At 960x540 the scale is
        // 0.75 and the zoom 1.5, so 13-pixel text comes out at 13 x 0.75 x 1.5, about 14.6 pixels;
        // at 640x360 the scale is 0.5, the zoom 2, and the text 13 pixels. Below that the zoom
        // stays at 2 and text shrinks with the window.
        var scale = MathF.Min(screenWidth / UiKit.Width, screenHeight / UiKit.Height);
        return scale >= 0.85f ? 1f : scale >= 0.57f ? 1.5f : 2f;
    }

    protected override void Update()
    {
        // Tested before the _open check, so that it can open a closed panel too. A panel opened
        // here is refreshed in the same frame, because Open sets _dirty.
        if (Input.GetKeyDown(Key.F9)) Toggle();
        if (!_open) return;
        var zoom = ZoomFor(Screen.Width, Screen.Height);
        // A resize or a change in the number of sources rebuilds an open panel. Build leaves the
        // new canvas inactive and its texts empty, hence the activation and the forced refresh.
        if (zoom != _zoom || _sourcesSeen != AdMonitorRegistry.Sources.Count)
        {
            Build(zoom);
            _canvas!.SetActive(true);
            _dirty = true;
        }
        // Unscaled time keeps the refresh rate independent of the game's time scale, so the values
        // still move when that scale is zero.
        _sinceRefresh += Time.UnscaledDeltaTime;
        if (_dirty || _sinceRefresh >= RefreshSeconds) Refresh();
    }

    // ---- building -------------------------------------------------------------------------------------------

    private UiRect V(float x, float y, float w, float h) => new(x * _zoom, y * _zoom, w * _zoom, h * _zoom);

    private float F(float size) => size * _zoom;

    private void Build(float zoom)
    {
        if (_canvas != null) GameObject.Destroy(_canvas);
        _zoom = zoom;
        _built = true;
        _rows.Clear();
        _rows.AddRange(Builtins);
        var sources = AdMonitorRegistry.Sources;
        _sourcesSeen = sources.Count;
        foreach (var s in sources)
        {
            // Sources that find no free slot are left out, the last added first, since _views has
            // no place for them. _sourcesSeen holds the full count all the same; counting just the
            // rows shown would cause a rebuild every frame.
            if (_rows.Count >= MaxRows) break;
            _rows.Add(new Row(s.Format, s.Label, null, null, null, s));
        }
        // The selection survives a rebuild unless its index is now out of range; Refresh indexes
        // _rows with it unchecked.
        if (_selected >= _rows.Count) _selected = 0;

        _canvas = UiKit.Canvas("AdInspector_Canvas", CanvasSortOrder, GameObject);
        _canvas.SetActive(false);
        // At zoom 1 the panel is 640 wide with a margin of 10, at 1.5 it is 960, and at 2 it takes
        // the full reference width of 1280, so the margin drops to 0. Dividing by the zoom gives
        // the height in unzoomed units for BuildDetails: 700 at zoom 1, about 467 at 1.5, 360 at
        // 2.
        var width = MathF.Min(PanelWidth * zoom, UiKit.Width);
        var margin = width >= UiKit.Width ? 0f : Margin;
        var height = UiKit.Height - 2 * margin;
        var virtualHeight = height / zoom;
        var panel = UiKit.Panel(_canvas, "AdInspector_Panel", new UiRect(UiKit.Width - margin - width, margin, width, height),
            new Color(20, 25, 35, 238), 14f, shadow: true);
        panel.GetComponent<Panel>()!.Border = new Color(255, 166, 43, 90);
        // Pinned to the window's top-right corner at any shape; it keeps its size, so its contents stay put.
        panel.GetComponent<Panel>()!.Anchor = UiAnchor.TopRight;

        // The menu's small banner sits at the top centre (320 wide, to x 800) and is drawn over the UI: on a full-size
        // panel the header starts right of it, so the banner never hides the title or the state line.
        var panelLeft = UiKit.Width - margin - width;
        // At zoom 1 the panel's left edge is 1280 - 10 - 640 = 630, so the header starts at 640 +
        // 160 - 630 + 14 = 184 inside the panel. That is x 814 on the canvas, 14 past the banner's
        // right edge.
        var headerLeft = zoom > 1f ? 14f : MathF.Max(14f, UiKit.Width / 2f + 160f - panelLeft + 14f);
        UiKit.Text(panel, "Title", "Ad inspector", V(headerLeft, 6, 300, 26), F(20), TextAlign.Left, Palette.Accent, bold: true);
        _summary = UiKit.Text(panel, "Summary", "", V(headerLeft, 32, 626 - headerLeft, 18), F(13), TextAlign.Left, Palette.TextDim);
        var close = Tool(panel, "Close", "Close  F9", V(PanelWidth - 14 - 92, 8, 92, 26), CloseOperation, null, Close, Palette.PanelLight);
        close.TextColor = Palette.Text;
        // Zoomed, the panel is too low for table and details together, so they become two pages; a
        // rebuild returns to the first.
        var split = zoom > 1f;
        _page = 0;
        if (split)
        {
            _pageButton = Tool(panel, "Page", "Page 1/2", V(PanelWidth - 14 - 92 - 8 - 92, 8, 92, 26), PageOperation, null, NextPage, Palette.Secondary);
        }
        else _pageButton = null;
        UiKit.Image(panel, "Rule", V(14, 54, 612, 1), ImageShape.Rectangle, new Color(255, 255, 255, 30));

        _pageFormats = new GameObject("Page_Formats", panel);
        BuildTable(_pageFormats);
        _pageDetails = new GameObject("Page_Details", panel);
        // On one page the details start below all nine slots, used or not: 76 + 9 x 28 + 8 = 336.
        // On their own page they start just under the header rule.
        var detailTop = split ? 62f : RowTop + MaxRows * RowHeight + 8;
        BuildDetails(_pageDetails, detailTop, virtualHeight);
        _pageDetails.SetActive(!split);
        // The new log texts are empty; without this reset they would stay blank until the next ad
        // line moved the ring's version.
        _logVersion = -1;
    }

    private Button Tool(GameObject parent, string name, string label, UiRect rect, string operation, string? argument, Action onClick,
        Color fill)
    {
        var b = UiKit.Button(parent, name, label, rect, operation, onClick, argument, fill, Palette.ButtonText, F(13));
        b.CornerRadius = 7f * _zoom;
        b.Focusable = false;
        return b;
    }

    private void BuildTable(GameObject page)
    {
        var dim = new Color(150, 160, 178);
        void Head(string text, float x, float w) => UiKit.Text(page, "Head_" + text, text, V(x, 58, w, 16), F(12), TextAlign.Left, dim, bold: true);
        Head("Format", 14, 150);
        Head("Tier", 170, 60);
        Head("Status", 234, 96);
        Head("Ready", 334, 60);
        Head("Latch", 398, 50);
        Head("M / L", 448, 44);
        Head("Actions", 494, 120);

        // Every slot is built, so _views has no gaps; slots past the last row get an inactive root
        // and an empty format.
        for (var i = 0; i < MaxRows; i++)
        {
            var y = RowTop + i * RowHeight;
            var root = new GameObject("Row_" + i, page);
            if (i % 2 == 0) UiKit.Image(root, "Stripe", V(8, y - 2, 624, RowHeight), ImageShape.RoundedRectangle, new Color(255, 255, 255, 10)).CornerRadius = 6 * _zoom;
            var v = new RowView { Root = root };
            // The click handlers need a copy per pass: a for loop has a single i, which would be
            // MaxRows by the time a button is clicked.
            var index = i;
            var format = i < _rows.Count ? _rows[i].Format : "";
            v.Name = Tool(root, "Name", i < _rows.Count ? _rows[i].Label : "", V(12, y, 150, 24), SelectOperation, format,
                () => Select(index), Palette.PanelLight);
            v.Tier = UiKit.Text(root, "Tier", "", V(170, y, 62, 24), F(13.5f));
            v.Status = UiKit.Text(root, "Status", "", V(234, y, 96, 24), F(13.5f));
            v.Dot = UiKit.Image(root, "Dot", V(334, y + 7, 10, 10), ImageShape.Circle, Palette.Locked);
            v.Ready = UiKit.Text(root, "Ready", "", V(349, y, 46, 24), F(13.5f));
            v.Latch = UiKit.Text(root, "Latch", "", V(398, y, 50, 24), F(13.5f));
            v.Entries = UiKit.Text(root, "Entries", "", V(448, y, 44, 24), F(13.5f));
            v.Load = Tool(root, "Load", "Load", V(494, y, 44, 24), LoadOperation, format, () => Run(index, Act.Load), Palette.Accent);
            v.Show = Tool(root, "Show", "Show", V(542, y, 44, 24), ShowOperation, format, () => Run(index, Act.Show), Palette.Success);
            v.Hide = Tool(root, "Hide", "Hide", V(590, y, 40, 24), HideOperation, format, () => Run(index, Act.Hide), Palette.PanelLight);
            v.Hide.TextColor = Palette.Text;
            if (i < _rows.Count)
            {
                var row = _rows[i];
                // A button shows if either the builtin delegate or the source's action exists. The
                // interstitial, video and rewarded rows have no Hide.
                v.Load.GameObject.SetActive(row.Load != null || row.Source?.Load != null);
                v.Show.GameObject.SetActive(row.Show != null || row.Source?.Show != null);
                v.Hide.GameObject.SetActive(row.Hide != null || row.Source?.Hide != null);
            }
            root.SetActive(i < _rows.Count);
            _views[i] = v;
        }
    }

    /// <summary>
    /// Coordinates are unzoomed and count from top, so the same code serves the one-page and the
    /// split layout.
    /// </summary>
    private void BuildDetails(GameObject page, float top, float virtualHeight)
    {
        _detailTitle = UiKit.Text(page, "DetailTitle", "", V(14, top, 612, 20), F(15), TextAlign.Left, Palette.Text, bold: true);
        for (var i = 0; i < 3; i++)
        {
            var y = top + 22 + i * 18;
            _unitTier[i] = UiKit.Text(page, "UnitTier" + i, "", V(14, y, 60, 18), F(13), TextAlign.Left, Palette.TextDim);
            _unitId[i] = UiKit.Text(page, "UnitId" + i, "", V(74, y, 330, 18), F(13));
            _unitFill[i] = UiKit.Text(page, "UnitFill" + i, "", V(408, y, 220, 18), F(13), TextAlign.Left, Palette.Secondary);
        }
        _delegates = UiKit.Text(page, "Delegates", "", V(14, top + 78, 612, 18), F(13), TextAlign.Left, Palette.TextDim);
        _note = UiKit.Text(page, "Note", "", V(14, top + 96, 612, 18), F(13), TextAlign.Left, Palette.Accent);
        var logTop = top + 122;
        UiKit.Image(page, "Rule", V(14, logTop - 4, 612, 1), ImageShape.Rectangle, new Color(255, 255, 255, 30));
        // What is left under the log title, less a bottom gap of 8, at 16 per line. At zoom 1
        // logTop is 336 + 122 = 458 and (700 - 458 - 30) / 16 gives 13, clamped to 12; at zoom 2
        // logTop is 184 and (360 - 184 - 30) / 16 gives 9. The upper clamp also keeps the count
        // within _logTexts and _logBuffer.
        _logLines = (int)Math.Clamp((virtualHeight - logTop - 22 - 8) / 16f, 1, MaxLogLines);
        _logTitle = UiKit.Text(page, "LogTitle", "Ad log", V(14, logTop, 612, 20), F(15), TextAlign.Left, Palette.Text, bold: true);
        for (var i = 0; i < MaxLogLines; i++)
        {
            _logTexts[i] = UiKit.Text(page, "Log" + i, "", V(14, logTop + 22 + i * 16, 612, 16), F(12.5f), TextAlign.Left, Palette.TextDim);
            _logTexts[i].GameObject.SetActive(i < _logLines);
        }
    }

    // ---- actions --------------------------------------------------------------------------------------------

    private enum Act { Load, Show, Hide }

    private void Select(int index)
    {
        _selected = index;
        // On the split layout the details are on the other page, so selecting a row turns to it.
        if (_zoom > 1f && _page == 0) NextPage();
        _dirty = true;
    }

    private void NextPage()
    {
        // Flips between 0 and 1. Both pages stay built and filled by Refresh, so turning the page
        // merely switches which one is active.
        _page = 1 - _page;
        _pageFormats?.SetActive(_page == 0);
        _pageDetails?.SetActive(_page == 1);
        if (_pageButton != null) _pageButton.Label = _page == 0 ? "Page 1/2" : "Page 2/2";
        _dirty = true;
    }

    /// <summary>
    /// Carries out a Load, Show or Hide click and selects the row. A registered row runs its own
    /// action; a builtin row needs a manager, and without one the note says that nothing was asked.
    /// The outcome reaches the screen through _noteText at the next refresh.
    /// </summary>
    private void Run(int index, Act act)
    {
        if (index >= _rows.Count) return;
        var row = _rows[index];
        _selected = index;
        var what = act switch { Act.Load => "Load", Act.Show => "Show", _ => "Hide" };
        var label = row.Label.ToLowerInvariant();
        // Noted before the call: what the call reports back (a reward paid at once) must not be overwritten.
        _noteText = $"{what} {label}: asked.";
        try
        {
            if (row.Source != null)
            {
                var a = act switch { Act.Load => row.Source.Load, Act.Show => row.Source.Show, _ => row.Source.Hide };
                a?.Invoke();
            }
            else
            {
                var manager = FindManager();
                // FindManager returns an AdmobAdsManager, which is why the cast in the smart
                // banner's row holds.
                if (manager == null) _noteText = "No ads manager in the running scenes: nothing was asked.";
                else (act switch { Act.Load => row.Load, Act.Show => row.Show, _ => row.Hide })?.Invoke(manager, this);
            }
        }
        catch (NotImplementedException)
        {
            _noteText = $"{what} {label}: the ads manager does not implement it.";
        }
        catch (Exception ex)
        {
            // A developer tool must not take the game down; the fault is shown here instead.
            _noteText = $"{what} {label} failed: {ex.GetType().Name}: {ex.Message}";
        }
        _dirty = true;
    }

    /// <summary>
    /// Handed to the manager by both rewarded rows. It can run inside Run's call, where it replaces
    /// the "asked" note. The count continues across rebuilds.
    /// </summary>
    private void OnReward()
    {
        _rewards++;
        _noteText = $"Reward delivered to the inspector ({_rewards.ToString(CultureInfo.InvariantCulture)} so far).";
        _dirty = true;
    }

    /// <summary>
    /// Looked up on each use instead of cached, so a manager that went away with its scene is not
    /// held on to.
    /// </summary>
    private static AdmobAdsManager? FindManager()
    {
        var m = EngineRuntime.Require().Scenes.FindObjectOfType<AdmobAdsManager>();
        return m == null || m.IsDestroyed ? null : m;
    }

    // ---- refreshing -----------------------------------------------------------------------------------------

    private void Refresh()
    {
        // Cleared before the reading starts, so a request raised during it survives and causes
        // another refresh.
        _dirty = false;
        _sinceRefresh = 0;
        var manager = FindManager();
        var described = manager?.DescribeFormats();

        _summary.Value = AdMonitorText.Summary(manager);
        AdFormatInfo? selectedInfo = null;
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            // Builtin rows are matched by format word, so neither the order of the manager's list
            // nor a missing format matters. Without a manager the list is null and each builtin
            // row reads "not described".
            var info = row.Source != null ? SafeDescribe(row.Source) : Find(described, row.Format);
            if (i == _selected) selectedInfo = info;
            Fill(_views[i], info, i == _selected);
        }

        var sel = _rows.Count > 0 ? _rows[_selected] : null;
        _detailTitle.Value = sel == null ? "" : $"{sel.Label} ({sel.Format}): ad units";
        // Stays null when no network is wired or when the wired one does not implement the report;
        // ids then show "fill: not known".
        var inspection = AdsServices.IsWired ? AdsServices.Network as IAdsNetworkFillReport : null;
        for (var t = 0; t < 3; t++)
        {
            // A format with fewer than three ids shows a dash in the remaining slots, and an empty
            // id shows "(no id)"; the network is asked about neither.
            var unit = selectedInfo != null && t < selectedInfo.AdUnits.Count ? selectedInfo.AdUnits[t] : null;
            _unitTier[t].Value = t == 0 ? "High" : t == 1 ? "Medium" : "Low";
            _unitId[t].Value = unit == null ? "—" : unit.Length == 0 ? "(no id)" : unit;
            _unitFill[t].Value = unit == null || unit.Length == 0 ? "" : inspection == null ? "fill: not known" : SafeFill(inspection, unit);
        }
        _delegates.Value = selectedInfo == null
            ? "Not described by the ads manager yet: its buttons still ask the manager."
            : $"Fallback delegates: Medium {AdMonitorText.Entries(selectedInfo.MediumEntries)}, Low {AdMonitorText.Entries(selectedInfo.LowEntries)}";
        _note.Value = _noteText;

        // Read before the copy: a line arriving in between is already shown now and costs one more
        // redraw, whereas reading afterwards could miss it.
        var version = _ring.Version;
        if (version != _logVersion)
        {
            _logVersion = version;
            var n = _ring.CopyLast(_logBuffer, _logLines);
            for (var i = 0; i < _logLines; i++)
            {
                var text = i < n ? AdMonitorText.Clip(_logBuffer[i]) : "";
                _logTexts[i].Value = text;
                _logTexts[i].Color = AdMonitorText.LineColour(text);
            }
            _logTitle.Value = AdMonitorText.LogTitle(n);
        }
    }

    private static AdFormatInfo? Find(List<AdFormatInfo>? list, string format)
    {
        if (list == null) return null;
        foreach (var f in list)
            if (f.Format == format) return f;
        return null;
    }

    /// <summary>
    /// A source that throws counts as not described, so one failing row does not stop the refresh
    /// of the others.
    /// </summary>
    private static AdFormatInfo? SafeDescribe(AdMonitorSource s)
    {
        try { return s.Describe(); }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Shows the error in the fill column, so the remaining units and the log are still written.
    /// </summary>
    private static string SafeFill(IAdsNetworkFillReport inspection, string unit)
    {
        try { return inspection.DescribeFill(unit); }
        catch (Exception ex) { return "fill: " + ex.Message; }
    }

    private void Fill(RowView v, AdFormatInfo? info, bool selected)
    {
        v.Name.Fill = selected ? Palette.Accent : Palette.PanelLight;
        v.Name.TextColor = selected ? Palette.ButtonText : Palette.Text;
        // Set on both paths, because a format can become described, or stop being so, between
        // refreshes.
        v.Dot.GameObject.SetActive(info != null);
        if (info == null)
        {
            // Not described by the manager (yet): one quiet note instead of a row of dashes.
            v.Tier.Value = "—";
            v.Status.Value = "not described";
            // These three are emptied, so their colours need no reset before the early return.
            v.Ready.Value = v.Latch.Value = v.Entries.Value = "";
            v.Tier.Color = v.Status.Color = Palette.Locked;
            return;
        }
        v.Tier.Value = info.Tier;
        v.Tier.Color = AdMonitorText.TierColour(info.Tier);
        v.Status.Value = info.Status;
        v.Status.Color = AdMonitorText.StatusColour(info.Status);
        v.Ready.Value = info.Ready ? "ready" : "no";
        v.Ready.Color = info.Ready ? Palette.Success : Palette.TextDim;
        v.Dot.Color = info.Ready ? Palette.Success : new Color(90, 96, 110);
        // Null means the format has no latch and shows a dash, so that it is not mistaken for a
        // clear one.
        v.Latch.Value = info.Failed switch { true => "set", false => "clear", null => "—" };
        v.Latch.Color = info.Failed == true ? Palette.Danger : Palette.TextDim;
        v.Entries.Value = $"{info.MediumEntries.ToString(CultureInfo.InvariantCulture)} / {info.LowEntries.ToString(CultureInfo.InvariantCulture)}";
        v.Entries.Color = info.MediumEntries + info.LowEntries > 0 ? Palette.Text : Palette.TextDim;
    }
}
