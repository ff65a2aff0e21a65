namespace Qentor.Engine.Internal;

/// <summary>Removal from the engine's registration lists (renderers, particle systems, audio sources).</summary>
internal static class MemberLists
{
    /// <summary>
    /// Removes <paramref name="member"/>, keeping the order of the rest. List.Remove compares with
    /// the engine objects' Equals across the whole list (a level's hundreds of renderers) each time
    /// a pooled effect is put away; a member is listed once, and the ones that come and go were
    /// registered last, so the reference is looked for from the end.
    /// </summary>
    public static void RemoveMember<T>(this List<T> list, T member) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], member))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
