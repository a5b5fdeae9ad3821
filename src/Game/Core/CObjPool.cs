namespace FeverBoard.Game.Core;

/// <summary>The callback types of <see cref="CObjPool{T}"/>.</summary>
public static class CObjPool
{
    /// <summary>Makes a new object when the free queue is empty.</summary>
    public delegate T NewObjDelegate<T>();

    /// <summary>Called for every object that enters the free queue.</summary>
    public delegate void RemoveObjDelegate<T>(T obj);

    /// <summary>Called for every object taken into use, with the number of objects in use before it.</summary>
    public delegate void AddListObjDelegate<T>(T obj, int index);
}

/// <summary>
/// Recycles objects through caller-supplied callbacks. It never destroys an object and never shrinks: every object it
/// made is either in use or in the free queue.
/// </summary>
public class CObjPool<T>
    where T : class
{
    protected List<T> m_AllCurObj = [];
    protected Queue<T> m_AllObjPool = new();
    protected CObjPool.NewObjDelegate<T>? m_NewObjFunc;
    protected CObjPool.RemoveObjDelegate<T>? m_RemoveObjFunc;
    protected CObjPool.AddListObjDelegate<T>? m_AddListObjFunc;

    /// <summary>The objects in use, in the order they were taken.</summary>
    public List<T> AllCurObj => m_AllCurObj;

    public int CurAllObjCount => m_AllCurObj.Count;

    public CObjPool.NewObjDelegate<T> NewObjFunc
    {
        set => m_NewObjFunc = value;
    }

    public CObjPool.RemoveObjDelegate<T> RemoveObjFunc
    {
        set => m_RemoveObjFunc = value;
    }

    public CObjPool.AddListObjDelegate<T> AddListObjFunc
    {
        set => m_AddListObjFunc = value;
    }

    /// <summary>Makes <paramref name="InitCount"/> objects and puts them into the free queue.</summary>
    public void InitDefPool(int InitCount)
    {
        for (int i = 0; i < InitCount; i++)
        {
            T obj = NewObj();
            m_RemoveObjFunc?.Invoke(obj);
            m_AllObjPool.Enqueue(obj);
        }
    }

    /// <summary>Takes the object that entered the free queue first, or makes one, and puts it into use.</summary>
    public T AddObj()
    {
        T obj = m_AllObjPool.Count > 0 ? m_AllObjPool.Dequeue() : NewObj();
        m_AddListObjFunc?.Invoke(obj, CurAllObjCount);
        m_AllCurObj.Add(obj);
        return obj;
    }

    /// <summary>Returns an object in use to the free queue; false, and nothing else, when it is not in use.</summary>
    public bool RemoveObj(T removeData)
    {
        if (!m_AllCurObj.Remove(removeData))
        {
            return false;
        }
        m_RemoveObjFunc?.Invoke(removeData);
        m_AllObjPool.Enqueue(removeData);
        return true;
    }

    private T NewObj() =>
        m_NewObjFunc is { } make
            ? make()
            : throw new InvalidOperationException("Set NewObjFunc before the pool has to make an object.");
}
