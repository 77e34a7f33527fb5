/*
 * Builds the demo's page-collecting scene and then plays the player's part in it. Build sets up
 * the night's goal, hangs the book under the given view and lays two pages in the room, then hands
 * those pages to a DemoPagePickup, which triggers them by the clock from its Update. Objects that
 * depend on children or on field values are assembled while inactive and switched on last. The
 * page names, the pickup times and the array given to the pickup are matched by index, so their
 * order must agree.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Nights;
using EngineColor = Velta.Engine.Color;

namespace Velta.Desktop.Demo;

/// <summary>
/// The magic book at the bottom of the demo's view, a night goal of five pages, and two pages in the room
/// that the player picks up in the first seconds: each flies into the book and the counter then reads 2/ 5.
/// </summary>
public static class DemoBook
{
    public const int PagesToWin = 5;

    public static readonly string[] PageNames = ["Page_Bed", "Page_Floor"];

    /// <summary>Engine seconds at which the pages are picked up, as a dwell on their look targets would.</summary>
    public static readonly float[] PickupTimes = [1.0f, 1.6f];

    public static MagicBook Build(Transform view)
    {
        // DemoRig.Build creates a level of its own without checking for one, so it has to run
        // before this; the other order leaves two levels.
        var level = Progression.instance ?? new GameObject("Level").AddComponent<Progression>();
        var night = new GameObject("Night_1");
        night.Transform.SetParent(level.Transform, false);
        var goal = night.AddComponent<Night>();
        // The goal, the level and each page's activeNights all carry night 1; change them
        // together.
        goal.night = 1;
        goal.pagesToWin = PagesToWin;
        level.night = 1;
        level.activeNight = goal;

        var book = BuildBook(view);

        var collections = new GameObject("Collections");
        // Keeps the pages inactive in the hierarchy, although Page switches each one on, until the
        // manager and both pages are in place.
        collections.SetActive(false);
        collections.AddComponent<CollectionManager>();
        var paper = new Material(Engine.Shader.Unlit, "Page") { Color = new EngineColor(0.92f, 0.88f, 0.78f) };
        var bed = Page(collections, PageNames[0], new Vector3(-2.6f, 0.62f, 3.2f), 20f, paper);
        var floor = Page(collections, PageNames[1], new Vector3(1.1f, 0.02f, 3.0f), -35f, paper);
        collections.SetActive(true);

        var pickup = new GameObject("Page Pickup").AddComponent<DemoPagePickup>();
        pickup.pages = [bed, floor];
        return book;
    }

    private static MagicBook BuildBook(Transform view)
    {
        var go = new GameObject("MagicBook");
        go.SetActive(false);
        go.Transform.SetParent(view, false);
        go.Transform.LocalPosition = new Vector3(0f, -0.34f, 0.8f);

        var model = Primitives.Create(PrimitiveType.Cube, "BookModel");
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalScale = new Vector3(0.26f, 0.045f, 0.18f);
        model.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Engine.Shader.Unlit, "Leather") { Color = new EngineColor(0.3f, 0.07f, 0.05f) };
        // The book hangs 0.8 in front of the view, where a collider could stop a pointing ray
        // before it reaches the room.
        EngineObject.Destroy(model.GetComponent<BoxCollider>());
        model.AddComponent<Animator>();

        var glow = Primitives.Create(PrimitiveType.Cube, "CompletedBookGlow");
        glow.Transform.SetParent(go.Transform, false);
        // Wider and deeper than the model but thinner, so a rim of 0.01 shows on each side: (0.28
        // - 0.26) / 2.
        glow.Transform.LocalScale = new Vector3(0.28f, 0.02f, 0.2f);
        glow.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Engine.Shader.Unlit, "Book Glow") { Color = new EngineColor(1f, 0.8f, 0.35f) };
        EngineObject.Destroy(glow.GetComponent<BoxCollider>());
        glow.SetActive(false);

        // The counter is drawn over the view, at the bottom centre where the book hangs.
        var canvasGo = new GameObject("BookCounter");
        canvasGo.Transform.SetParent(go.Transform, false);
        canvasGo.AddComponent<Canvas>();
        var labelGo = new GameObject("Count");
        labelGo.Transform.SetParent(canvasGo.Transform, false);
        var rect = labelGo.AddComponent<RectTransform>();
        // Both anchors and the pivot sit at the bottom centre, so the label keeps its 160 by 48
        // size and spans heights 12 to 60 above the canvas's lower edge.
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(160f, 48f);
        rect.AnchoredPosition = new Vector2(0f, 12f);
        var label = labelGo.AddComponent<Velta.Engine.UI.Text>();
        label.FontSize = 32;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new EngineColor(1f, 0.92f, 0.75f);

        // Added after the model, glow and counter, and given its fields before the object is
        // switched on, so it wakes with everything present.
        var book = go.AddComponent<MagicBook>();
        book.completedBookGlow = glow;
        book.openingTime = 0.3f;
        go.SetActive(true);
        return book;
    }

    private static Collectible Page(GameObject parent, string name, Vector3 at, float yaw, Material paper)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = at;
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = new Vector3(0.21f, 0.01f, 0.3f);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = paper;
        var page = go.AddComponent<Collectible>();
        page.activeNights = [1];
        page.timeToCollect = 1.4f;
        go.SetActive(true);
        return page;
    }
}

/// <summary>Picks the demo's pages up at their times by sending the "Trigger" their look targets send.</summary>
public sealed class DemoPagePickup : Behaviour
{
    public Collectible[] pages = [];

    /// <summary>
    /// Index of the next page to trigger; it only grows, so no page is triggered twice.
    /// </summary>
    private int _next;

    protected override void Update()
    {
        // Stops at the first page not yet due, so the times must ascend. After a long frame it
        // catches up: if the first update comes at 1.7 s, both pages (1.0 and 1.6) go in that
        // frame. Time counts from the scene load.
        while (_next < pages.Length && _next < DemoBook.PickupTimes.Length && Time.TimeSinceSceneLoad >= DemoBook.PickupTimes[_next])
        {
            if (EngineObject.IsAlive(pages[_next]))
            {
                // The method is found by its name in a string, so the compiler won't catch a
                // rename.
                pages[_next].GameObject.SendMessage("Trigger");
            }
            // Advances even when the page is already gone, otherwise the loop would never end.
            _next++;
        }
    }
}
