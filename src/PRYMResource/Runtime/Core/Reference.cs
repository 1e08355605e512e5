using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>
/// What keeps a loaded asset or bundle in memory: a count of explicit holds plus one per owner object
/// in the owner list. An owner is only given back when a pruning finds it destroyed.
/// </summary>
public class Reference
{
#pragma warning disable IDE1006 // the request family's own field names, as the reference dump describes them
    protected List<EngineObject?>? m_Requires;
    protected int m_RefCount;
#pragma warning restore IDE1006

    public int RefCount => m_RefCount;

#pragma warning disable IDE1006 // the request family's own name; the manager's step reads it, scripts do not
    internal bool checkRequires => m_Requires != null;
#pragma warning restore IDE1006

    public virtual void Retain() => m_RefCount++;

    /// <summary>One count back; there is no lower bound and the owners are not looked at.</summary>
    public virtual void Release() => m_RefCount--;

    /// <summary>Makes <paramref name="owner"/> hold one count until it is destroyed; an owner already listed changes nothing.</summary>
    public void Require(EngineObject? owner)
    {
        m_Requires ??= [];
        if (m_Requires.Contains(owner))
        {
            return;
        }
        m_Requires.Add(owner);
        Retain();
    }

    /// <summary>Takes a living listed owner off the list and gives its count back.</summary>
    public void Dequire(EngineObject? owner)
    {
        if (!EngineObject.IsAlive(owner) || m_Requires == null || !m_Requires.Remove(owner))
        {
            return;
        }
        Release();
    }

    /// <summary>Gives back the counts of destroyed owners, then tells whether nothing holds the request.</summary>
    public bool IsUnused()
    {
        if (m_Requires != null)
        {
            for (int i = m_Requires.Count - 1; i >= 0; i--)
            {
                PruneAt(i);
            }
            DropEmptyOwnerList();
        }
        return m_RefCount < 1;
    }

    /// <summary>The count, a comma, then each living owner's text followed by "|".</summary>
    public string Dump()
    {
        var text = new System.Text.StringBuilder();
        text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{m_RefCount},");
        foreach (EngineObject? owner in m_Requires ?? [])
        {
            if (EngineObject.IsAlive(owner))
            {
                text.Append(owner.ToString()).Append('|');
            }
        }
        return text.ToString();
    }

    /// <summary>The same pruning walking from the first owner, as the per-frame update of a loading request does it.</summary>
    protected void PruneOwnersForward()
    {
        if (m_Requires == null)
        {
            return;
        }
        for (int i = 0; i < m_Requires.Count;)
        {
            if (!PruneAt(i))
            {
                i++;
            }
        }
        DropEmptyOwnerList();
    }

    private bool PruneAt(int index)
    {
        if (EngineObject.IsAlive(m_Requires![index]))
        {
            return false;
        }
        m_Requires.RemoveAt(index);
        Release();
        return true;
    }

    private void DropEmptyOwnerList()
    {
        if (m_Requires is { Count: 0 })
        {
            m_Requires = null;
        }
    }
}
