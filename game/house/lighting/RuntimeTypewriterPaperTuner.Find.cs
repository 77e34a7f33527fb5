/*
 * Resolves the scene objects that the tuner's Update needs and prepares the paper's materials.
 * FindReferences runs when the scan timer expires and searches only for what is missing or
 * destroyed. While no paper renderer is known it calls FindPaper, which collects renderers through
 * AddRenderersFrom, gives each one its own material copy and finishes with EnforceMaterials. The
 * results stay in fields shared with the rest of the class until a scene load clears them.
 */
using Velta.Engine;
using Velta.Game.Nights;

namespace Velta.Game.Houses;

// Finding the study, the lamp, the paper and the typewriter by name, once a second until found.
public sealed partial class RuntimeTypewriterPaperTuner
{
    private void FindReferences()
    {
        if (!EngineObject.IsAlive(studyCRoom))
        {
            // The destroyed reference is dropped before the search, so a search without a match
            // leaves null.
            studyCRoom = null;
            LoadedScenes.FindAll(_rooms);
            foreach (var r in _rooms)
            {
                if (r.Name == STUDY_C_ROOM_NAME)
                {
                    studyCRoom = r;
                    break;
                }
            }
            _rooms.Clear();
        }
        if (!EngineObject.IsAlive(mardlesLampRealtime))
        {
            mardlesLampRealtime = null;
            LoadedScenes.FindAll(_lights);
            foreach (var l in _lights)
            {
                if (l.Name == MARDLES_LAMP_REALTIME_LIGHT_NAME)
                {
                    mardlesLampRealtime = l;
                    break;
                }
            }
            _lights.Clear();
        }
        // The test is on the count, so once any renderer is found the paper is not searched for
        // again until OnSceneLoaded empties the list.
        if (paperRenderers.Count == 0)
        {
            FindPaper();
        }
        // This stands outside the search so that a copy activated again later is hidden at the
        // next scan.
        if (EngineObject.IsAlive(noAnimPaperRoot) && noAnimPaperRoot.ActiveSelf)
        {
            noAnimPaperRoot.SetActive(false);
        }
        if (!EngineObject.IsAlive(typewriterMaster))
        {
            typewriterMaster = LoadedScenes.FindNamed(TYPEWRITER_MASTER_NAME)?.Transform;
        }
    }

    private void FindPaper()
    {
        var typewriter = GameTypewriter.instance;
        // The typewriter's own page is taken first and becomes the animated root. The name search
        // below still adds its renderers, but sets the root only if there is none yet.
        if (typewriter is not null && EngineObject.IsAlive(typewriter.typewriterPage))
        {
            animatedPaperRoot = typewriter.typewriterPage;
            AddRenderersFrom(typewriter.typewriterPage);
        }
        LoadedScenes.FindAll(_transforms);
        foreach (var t in _transforms)
        {
            var name = t.GameObject.Name;
            if (name == TYPEWRITER_PAPER_ROOT_NAME)
            {
                if (!EngineObject.IsAlive(animatedPaperRoot))
                {
                    animatedPaperRoot = t.GameObject;
                }
                AddRenderersFrom(t.GameObject);
            }
            else if (name == TYPEWRITER_PAPER_NOANIM_ROOT_NAME && !EngineObject.IsAlive(noAnimPaperRoot))
            {
                noAnimPaperRoot = t.GameObject;
            }
        }
        _transforms.Clear();
        if (paperRenderers.Count == 0)
        {
            return;
        }
        // If neither shader is found, _shader is null and the copies keep the shader they were
        // made with.
        _shader = Shader.Find(PreferredShaderName) ?? Shader.Find(FallbackShaderName);
        foreach (var r in paperRenderers)
        {
            if (runtimeMats.ContainsKey(r.InstanceId))
            {
                continue;
            }
            // Tinting a shared material would change everything else that uses it, so each
            // renderer gets a copy. A renderer without a material starts from the default one.
            var copy = new Material(r.SharedMaterial ?? Material.Default);
            if (_shader is not null)
            {
                copy.Shader = _shader;
            }
            SetRimColours(copy);
            // EnforceMaterials and Tint look the copy up by this id and skip renderers that have
            // no entry.
            runtimeMats[r.InstanceId] = copy;
            r.SharedMaterial = copy;
        }
        // When the paper turns up on the first scan after a load, the typewriter has not been
        // looked up yet. This call then only settles the materials, and a later one from Update
        // hides the duplicates.
        EnforceMaterials();
    }

    private void AddRenderersFrom(GameObject root)
    {
        FixPaperBack(root.Transform);
        LoadedScenes.FindAllBelow(root, _renderers);
        foreach (var r in _renderers)
        {
            // The page and a root found by name can be the same object or overlap, so a renderer
            // may be met twice.
            if (!paperRenderers.Contains(r))
            {
                paperRenderers.Add(r);
            }
        }
        _renderers.Clear();
    }

    /// <summary>The back of the sheet must hang under the animated sheet or it stays behind when the page moves.</summary>
    private static void FixPaperBack(Transform root)
    {
        // The root may itself be the sheet or its back, so its own name is tested before searching
        // below it.
        var paper = root.GameObject.Name == "Paper" ? root : root.FindDeep("Paper");
        var back = root.GameObject.Name == "PaperBack" ? root : root.FindDeep("PaperBack");
        if (paper is null || back is null || ReferenceEquals(back.Parent, paper))
        {
            return;
        }
        // Keeping the world position leaves the back where it is seen now; only its later movement
        // follows the sheet.
        back.SetParent(paper, worldPositionStays: true);
    }
}
