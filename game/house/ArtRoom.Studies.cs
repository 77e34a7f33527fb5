/*
 * Overrides named lights in the studies once Light has switched the scenery. Each of the three
 * Apply methods returns unless the room's name fits, then searches on its first pass and records
 * the lights' starting values in lists parallel to the light lists. Later calls write from those
 * records, not from the lights' current values, so repeated calls do not add up. The search is not
 * repeated, so a light added afterwards is not picked up. Study A's lights and the monster lights
 * follow the lit flag; the fireplace ignores it.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

public partial class ArtRoom
{
    public bool searchedForStudyALights;
    public bool studyARealtimeLightsDetached;
    public List<Transform> studyABakedLights = [];
    public List<Light> studyARealtimeLights = [];
    public List<float> studyARealtimeLightDefaultIntensity = [];

    public bool searchedForStudyMonsterLights;
    public List<Light> studyMonsterLights = [];
    public List<bool> studyMonsterDefaultEnabled = [];
    public List<float> studyMonsterDefaultIntensity = [];
    public List<LightShadows> studyMonsterDefaultShadows = [];

    public bool searchedForStudyBFireplace;
    public List<Light> studyBFireplaceLights = [];
    public List<float> studyBFireplaceDefaultIntensity = [];
    public List<float> studyBFireplaceDefaultRange = [];

    /// <summary>
    /// Scratch list shared by all rooms, filled and emptied within one CollectLightsByPrefix call;
    /// nothing may keep a reference to it.
    /// </summary>
    private static readonly List<Transform> s_found = [];

    private void ApplyStudyAOverride(bool lit)
    {
        // Checked before the search flag is set, so a call without a live litChild does not use up
        // the single search.
        if (GameObject.Name != STUDY_A_ROOM_NAME || !IsAlive(litChild))
        {
            return;
        }
        if (!searchedForStudyALights)
        {
            searchedForStudyALights = true;
            if (FindDeepChild(litChild.Transform, STUDY_A_CHINESE_TABLE_BAKED) is { } table)
            {
                studyABakedLights.Add(table);
            }
            // Appends to the list, so the table added above stays in it and is hidden by the same
            // loop.
            FindDeepChildren(litChild.Transform, static t => t.GameObject.Name.StartsWith(STUDY_A_POINT_LIGHT_BAKED_PREFIX, StringComparison.Ordinal), studyABakedLights);
            CollectLightsByPrefix(litChild.Transform, STUDY_A_POINT_LIGHT_REALTIME_PREFIX, studyARealtimeLights);
            // Recorded before the loop at the end writes 0 for a dark room.
            foreach (var l in studyARealtimeLights)
            {
                studyARealtimeLightDefaultIntensity.Add(l.Intensity);
            }
        }
        foreach (var baked in studyABakedLights)
        {
            if (IsAlive(baked) && baked.GameObject.ActiveSelf)
            {
                baked.GameObject.SetActive(false);
            }
        }
        // Has to follow the search, which looks only below litChild. Under the room the lights no
        // longer go inactive with litChild, so the values written below decide whether they shine.
        if (!studyARealtimeLightsDetached)
        {
            studyARealtimeLightsDetached = true;
            foreach (var l in studyARealtimeLights)
            {
                if (IsAlive(l))
                {
                    l.Transform.SetParent(Transform, true);
                }
            }
        }
        for (var i = 0; i < studyARealtimeLights.Count; i++)
        {
            var l = studyARealtimeLights[i];
            if (!IsAlive(l))
            {
                continue;
            }
            l.GameObject.SetActive(true);
            l.CullingMask = l.CullingMask.Value | 1;
            // A light recorded at 1.5 goes to 0 in the dark and back to 1.5 when lit; its current
            // value would by then be 0.
            l.Intensity = lit ? Recorded(studyARealtimeLightDefaultIntensity, i, l.Intensity) : 0f;
            l.Enabled = lit;
        }
    }

    /// <summary>
    /// Lit puts back each light's recorded enabled state, intensity and shadows; dark turns all
    /// three off. The search covers the whole room, not just litChild.
    /// </summary>
    private void ApplyStudyMonsterLightOverride(bool lit)
    {
        var name = GameObject.Name;
        if (name != STUDY_A_ROOM_NAME && name != STUDY_B_ROOM_NAME && name != STUDY_C_ROOM_NAME)
        {
            return;
        }
        if (!searchedForStudyMonsterLights)
        {
            searchedForStudyMonsterLights = true;
            studyMonsterLights.Clear();
            studyMonsterDefaultEnabled.Clear();
            studyMonsterDefaultIntensity.Clear();
            studyMonsterDefaultShadows.Clear();
            // Inactive objects are included because Light has usually just deactivated one scenery
            // version, whose lights would otherwise be missed for good.
            foreach (var l in GameObject.GetComponentsInChildren<Light>(true))
            {
                // The token may stand anywhere in the name, unlike the prefix tests used for the
                // other lights; case matters.
                if (l.GameObject.Name.Contains(STUDY_MONSTER_REALTIME_TOKEN, StringComparison.Ordinal))
                {
                    studyMonsterLights.Add(l);
                    studyMonsterDefaultEnabled.Add(l.Enabled);
                    studyMonsterDefaultIntensity.Add(l.Intensity);
                    studyMonsterDefaultShadows.Add(l.Shadows);
                }
            }
        }
        for (var i = 0; i < studyMonsterLights.Count; i++)
        {
            var l = studyMonsterLights[i];
            if (!IsAlive(l))
            {
                continue;
            }
            l.GameObject.SetActive(true);
            if (lit)
            {
                // A light that started disabled stays disabled in a lit room.
                l.Enabled = i < studyMonsterDefaultEnabled.Count ? studyMonsterDefaultEnabled[i] : l.Enabled;
                l.Intensity = Recorded(studyMonsterDefaultIntensity, i, l.Intensity);
                l.Shadows = i < studyMonsterDefaultShadows.Count ? studyMonsterDefaultShadows[i] : l.Shadows;
            }
            else
            {
                l.Intensity = 0f;
                l.Shadows = LightShadows.None;
                l.Enabled = false;
            }
        }
    }

    /// <summary>The study fireplace, the same in both states: dimmed and bounded, per vertex, no shadows.</summary>
    private void ApplyFireplaceOverride()
    {
        if (GameObject.Name != STUDY_B_ROOM_NAME)
        {
            return;
        }
        if (!searchedForStudyBFireplace)
        {
            searchedForStudyBFireplace = true;
            studyBFireplaceLights.Clear();
            studyBFireplaceDefaultIntensity.Clear();
            studyBFireplaceDefaultRange.Clear();
            foreach (var l in GameObject.GetComponentsInChildren<Light>(true))
            {
                if (l.GameObject.Name.StartsWith(FIREPLACE_REALTIME_PREFIX, StringComparison.Ordinal))
                {
                    studyBFireplaceLights.Add(l);
                    studyBFireplaceDefaultIntensity.Add(l.Intensity);
                    studyBFireplaceDefaultRange.Add(l.Range);
                }
            }
        }
        for (var i = 0; i < studyBFireplaceLights.Count; i++)
        {
            var l = studyBFireplaceLights[i];
            if (!IsAlive(l))
            {
                continue;
            }
            l.GameObject.SetActive(true);
            l.Enabled = true;
            l.Shadows = LightShadows.None;
            l.RenderMode = LightRenderMode.ForceVertex;
            // Multiplies the recorded value, since scaling the current one would dim the fire
            // again on every call: with a multiplier of, say, 0.5, 2 would become 1, then 0.5.
            l.Intensity = Math.Min(Recorded(studyBFireplaceDefaultIntensity, i, l.Intensity) * STUDY_B_FIREPLACE_INTENSITY_MULT, STUDY_B_FIREPLACE_MAX_INTENSITY);
            // Only an upper bound: a smaller recorded range is kept.
            l.Range = Math.Min(Recorded(studyBFireplaceDefaultRange, i, l.Range), STUDY_B_FIREPLACE_MAX_RANGE);
        }
    }

    // Default lists run parallel to their light lists; a missing entry falls back to the light's current value.
    private static float Recorded(List<float> defaults, int i, float current) => i < defaults.Count ? defaults[i] : current;

    /// <summary>
    /// Appends to results without clearing it, in depth-first order; matching objects that carry no
    /// Light are skipped.
    /// </summary>
    private static void CollectLightsByPrefix(Transform parent, string prefix, List<Light> results)
    {
        s_found.Clear();
        FindDeepChildren(parent, t => t.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal), s_found);
        foreach (var t in s_found)
        {
            if (t.GameObject.GetComponent<Light>() is { } l)
            {
                results.Add(l);
            }
        }
        // Emptied again so that the static list does not keep a room's transforms referenced.
        s_found.Clear();
    }
}
