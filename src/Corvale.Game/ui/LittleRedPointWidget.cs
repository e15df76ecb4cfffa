/*
 * Builds red-dot markers from one shared template and keeps them placed and animated. LoadPrefab
 * fetches the template and passes it to SetTemplate, which hides it; until then Create returns
 * null. The Create overloads clone it under a parent, then set depth, sprite, and a fixed position
 * or an anchor. Start picks up the parent's ActionRunner, which Show and OnEnable then run or
 * stop.
 */
using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Ui;

/// <summary>
/// The marker of a red dot, cloned from the template "red_point". It may be anchored to a corner of a parent
/// widget (placed there every frame). While shown it plays the action runner of its parent object.
/// </summary>
public sealed partial class LittleRedPointWidget : Behaviour, ILayoutBound
{
    /// <summary>
    /// Forgetting the asset item as well as the template matters: LoadPrefab returns early while
    /// the item is set.
    /// </summary>
    static LittleRedPointWidget() => ResettableState.Register(static () =>
    {
        s_template = null;
        s_templateAsset = null;
    });

    public enum Location
    {
        LeftTop = 0,
        RightTop = 1,
        LeftBottom = 2,
        RightBottom = 3,
        Center = 4,
    }

    public const string TemplatePackage = "common";
    public const string TemplateName = "red_point";
    public const string TemplateObjectName = "[LittleRedPoint]_Template";
    public const string MarkerName = "[LittleRedPoint]";

    private static LittleRedPointWidget? s_template;
    private static UIPrefabAssetItem? s_templateAsset;

    [Link] public UiSprite? m_icon { get; private set; }
    private UiWidget? m_parent;
    private Location m_location;
    private Vector3 m_offset;
    private ActionRunner? m_anim;
    /// <summary>
    /// The last value given to Show; true at first because Create switches a new clone on.
    /// </summary>
    private bool m_shown = true;

    public static LittleRedPointWidget? Template => s_template;

    /// <summary>
    /// Read afresh each time. LittleRedPoint.Refresh uses it to leave the condition unasked while
    /// the parent is inactive.
    /// </summary>
    public SceneObject? ParentObj => Transform.Parent?.SceneObject;

    public bool Show
    {
        get => SceneObject.ActiveSelf;
        set
        {
            SceneObject.SetActive(value);
            // Set after SetActive, so an OnEnable raised inside that call still sees the old
            // value; going from hidden to shown then starts the runner from this setter alone.
            m_shown = value;
            // Null until Start has looked for it, and afterwards if the parent has no
            // ActionRunner; then just the active state changes. The setter does not compare with
            // the old value, so each LittleRedPoint.Refresh calls Run or Stop again.
            if (m_anim is null)
            {
                return;
            }

            if (value)
            {
                m_anim.Run();
            }
            else
            {
                m_anim.Stop();
            }
        }
    }

    /// <summary>Uses <paramref name="template"/> as the marker template (the loaded "red_point", or a test's).</summary>
    public static void SetTemplate(LittleRedPointWidget? template)
    {
        s_template = template;
        if (template is not null)
        {
            template.SceneObject.Name = TemplateObjectName;
            template.SceneObject.SetActive(false);
        }
    }

    public static void LoadPrefab()
    {
        // The item is stored before loading starts, so a further call stops here whether the first
        // load is under way, done or failed.
        if (s_templateAsset is not null)
        {
            return;
        }

        var item = new UIPrefabAssetItem(TemplatePackage, TemplateName);
        s_templateAsset = item;
        try
        {
            item.Load(() =>
            {
                var obj = item.AddToUIRoot();
                // Covers both a missing object and an object without this component; the template
                // then stays unset.
                if (obj?.GetComponent<LittleRedPointWidget>() is not { } widget)
                {
                    Log.Error("Red-dot template missing: " + TemplateName);
                    return;
                }

                SetTemplate(widget);
            });
        }
        catch (Exception e)
        {
            Log.Error($"Red-dot template failed to load: {e.Message}");
        }
    }

    /// <summary>A clone of the template under <paramref name="parent"/>; null before the template is loaded.</summary>
    public static LittleRedPointWidget? Create(SceneObject parent)
    {
        // The static reference can outlive its scene object, so a destroyed template counts as
        // none.
        if (s_template is null || s_template.IsDestroyed)
        {
            Log.Warning("Red dot asked for before its template was loaded; none made.");
            return null;
        }

        var obj = parent.AddChild(s_template.SceneObject);
        // The template is kept inactive, so the clone is switched on here.
        obj?.SetActive(true);
        return obj?.GetComponent<LittleRedPointWidget>();
    }

    public static LittleRedPointWidget? Create(SceneObject parent, Vector3 position) => Create(parent, LittleRedPoint.DefaultDepth, position);

    public static LittleRedPointWidget? Create(SceneObject parent, int depth, Vector3 position)
    {
        // A null from Create passes through the null-conditional calls to the caller;
        // LittleRedPoint then reports that its marker does not exist.
        var w = Create(parent);
        w?.SetDepth(depth);
        w?.SetPos(position);
        return w;
    }

    public static LittleRedPointWidget? Create(UiWidget parent, Location location, Vector3 offset)
    {
        var w = Create(parent.SceneObject);
        // One above the widget it marks: a parent at depth 12 gives a dot at 13.
        w?.SetDepth(parent.Depth + 1);
        w?.SetAnchor(parent, location, offset);
        return w;
    }

    public static LittleRedPointWidget? Create(UiWidget parent, Vector3 position, string spriteName)
    {
        var w = Create(parent.SceneObject);
        w?.SetDepth(parent.Depth + 1);
        w?.SetSprite(spriteName);
        w?.SetPos(position);
        return w;
    }

    protected override void Start()
    {
        SceneObject.Name = MarkerName;
        if (Transform.Parent is { } p)
        {
            // Looked up once. Moving the marker to another parent later changes ParentObj but not
            // the runner.
            m_anim = p.SceneObject.GetComponent<ActionRunner>();
        }
    }

    protected override void OnEnable()
    {
        // Stop comes before Run so that the animation starts over when the object is enabled
        // again. On an enable before Start there is no runner yet and nothing happens.
        if (m_shown && m_anim is not null)
        {
            m_anim.Stop();
            m_anim.Run();
        }
    }

    protected override void Update()
    {
        // Recomputed each frame, so the dot follows a parent that changes size. Once the parent is
        // destroyed, the icon stays at its last place.
        if (m_parent is not null && !m_parent.IsDestroyed)
        {
            SetPos(GetPos(m_parent, m_location) + m_offset);
        }
    }

    public void SetDepth(int depth)
    {
        if (m_icon is not null)
        {
            m_icon.Depth = depth;
        }
    }

    public void SetSprite(string spriteName)
    {
        if (m_icon is not null)
        {
            m_icon.SpriteName = spriteName;
        }
    }

    public void SetPos(Vector3 position)
    {
        if (m_icon is not null)
        {
            // Moves the icon's transform. On an anchored dot the next Update overwrites a position
            // set here.
            m_icon.Transform.LocalPosition = position;
        }
    }

    /// <summary>Anchors the dot to a corner of <paramref name="parent"/>; a location that is no corner is refused here, once, instead of failing every frame.</summary>
    public void SetAnchor(UiWidget parent, Location location, Vector3 offset)
    {
        if (!Enum.IsDefined(location))
        {
            Log.Warning($"Red dot on '{parent.Name}': unknown location {(int)location}; the dot is not anchored.");
            // Also releases an earlier anchor, so Update leaves the icon where it is.
            m_parent = null;
            return;
        }

        // Stored only; the icon moves at the next Update.
        m_parent = parent;
        m_location = location;
        m_offset = offset;
    }

    public static Vector3 GetPos(UiWidget parent, Location location)
    {
        var w = parent.Width;
        var h = parent.Height;
        // Corners are measured from the parent's middle with y up: a parent of 100 by 40 gives
        // (50, 20) for RightTop and (-50, -20) for LeftBottom. Dividing by 2f keeps halves, so a
        // width of 25 gives 12.5. SetAnchor turns away undefined locations, so the throw concerns
        // direct callers.
        return location switch
        {
            Location.LeftTop => new Vector3(-w / 2f, h / 2f, 0),
            Location.RightTop => new Vector3(w / 2f, h / 2f, 0),
            Location.LeftBottom => new Vector3(-w / 2f, -h / 2f, 0),
            Location.RightBottom => new Vector3(w / 2f, -h / 2f, 0),
            Location.Center => Vector3.Zero,
            _ => throw new InvalidOperationException("Unknown pos: " + location),
        };
    }
}
