using System.Collections;
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Analytics;

namespace Lintora.Game.Hall;

// The hall's three-slot carousel of 3D rooms. The rooms are children of this (kept) node, which sits at the origin.
public sealed partial class RoomHallManager
{
    /// <summary>Template path of a room, followed by its index.</summary>
    public const string RoomTemplatePrefix = "RoomHall/RoomHall_";

    public Node? m_midRoom;
    public Node? m_leftRoom;
    public Node? m_rightRoom;
    public float posDeltX = 60f;
    public Vector3 midTarget;
    public Vector3 leftTarget;
    public Vector3 rightTarget;
    public bool move;
    public float moveDelta;
    public bool curState;

    /// <summary>Builds the carousel on the current room; the first build ever reports the first chapter.</summary>
    public void CreatRoomHall()
    {
        if (!Prefs.HasKey("CurRoomHall")) TGAEvent.InstanceOrNull?.TrackUserUpdateProperty("chapter_unlock_num", 1);
        StartCoroutine(CreatRoom(Prefs.GetInt("CurRoomHall", 0)));
    }

    /// <summary>Builds the carousel on a room without making it the current one.</summary>
    public void EnterRoom(int roomID) => StartCoroutine(CreatRoom(roomID));

    /// <summary>The carousel build: the middle room and its neighbours at plus and minus <see cref="posDeltX"/>.</summary>
    public IEnumerator CreatRoom(int middleRoom)
    {
        // A stored room index beyond a shorter list would leave the hall without a middle room.
        midRoomIndex = Math.Clamp(middleRoom, 0, Math.Max(0, roomAllCount));
        middleRoom = midRoomIndex;
        // Rooms left over from an earlier build would stand on top of the new ones.
        DesTroyRoomHall();
        for (int i = 0; i <= roomAllCount; i++)
        {
            if (i == middleRoom - 1 && i >= 0)
            {
                m_leftRoom = InstantiateRoom(i, -posDeltX);
            }
            else if (i == middleRoom)
            {
                m_midRoom = InstantiateRoom(i, 0);
                GetCurRMCompleteState();
                RoomHall_UI.InstanceOrNull?.ShowStarsText(midRoomIndex);
                Invoke(InvokeAddStar, 0.5f);
                if (LockStarsCount > AllCompleteStars - 1) RoomHall_UI.InstanceOrNull?.CompleteAll();
            }
            else if (i == middleRoom + 1)
            {
                m_rightRoom = InstantiateRoom(i, posDeltX);
            }
        }
        yield return null;
    }

    /// <summary>Destroys every room under the hall object.</summary>
    public void DesTroyRoomHall()
    {
        for (int i = Node.ChildCount - 1; i >= 0; i--)
        {
            var child = Node.GetChild(i);
            if (child.GetComponent<LatticeModel>() != null) child.Destroy();
        }
        m_leftRoom = m_midRoom = m_rightRoom = null;
        move = false;
    }

    /// <summary>A room instance at (x, 0, 0) under the hall object; none outside the list or when its template is missing.</summary>
    public Node? InstantiateRoom(int index, float Xpos)
    {
        if (index < 0 || index > roomAllCount) return null;
        var template = World.Resources.LoadTemplate(RoomTemplatePrefix + index);
        if (template == null) return null;
        var room = template.Instantiate(World, Node);
        room.LocalPosition = new Vector3(Xpos, 0, 0);
        LatticeRoom.Dress(room, index);
        return room;
    }

    /// <summary>Plays the star animation once after a star was earned.</summary>
    public void InvokeAddStar()
    {
        if (Prefs.GetInt("AddStarState", 0) != 1) return;
        RM_UI_Manager.InstanceOrNull?.AddStarSpine();
        Prefs.SetInt("AddStarState", 0);
    }

    /// <summary>Starts a slide to the next room (the rooms move left).</summary>
    public void LeftButton()
    {
        // A press during a slide is ignored: the middle index moves once per finished slide only.
        if (move || midRoomIndex >= roomAllCount) return;
        SetTargets(-posDeltX);
        curState = true;
        move = true;
        moveDelta = 0;
    }

    /// <summary>Starts a slide to the previous room (the rooms move right).</summary>
    public void RightButton()
    {
        if (move || midRoomIndex <= 0) return;
        SetTargets(posDeltX);
        curState = false;
        move = true;
        moveDelta = 0;
    }

    void SetTargets(float dx)
    {
        var d = new Vector3(dx, 0, 0);
        if (m_leftRoom != null) leftTarget = m_leftRoom.LocalPosition + d;
        if (m_midRoom != null) midTarget = m_midRoom.LocalPosition + d;
        if (m_rightRoom != null) rightTarget = m_rightRoom.LocalPosition + d;
    }

    protected override void Update()
    {
        if (!move) return;
        moveDelta = MathF.Min(moveDelta + World.Time.DeltaTime * 100f, 1f);
        Slide(m_leftRoom, leftTarget);
        Slide(m_midRoom, midTarget);
        Slide(m_rightRoom, rightTarget);
        if (moveDelta < 1f) return;
        move = false;
        midRoomIndex += curState ? 1 : -1;
        ResetMidRoom(curState);
    }

    void Slide(Node? room, Vector3 target)
    {
        if (room is { IsDestroyed: false }) room.LocalPosition = Vector3.Lerp(room.LocalPosition, target, moveDelta);
    }

    /// <summary>After a slide: the far room goes, the others shift a slot and the new neighbour is made.</summary>
    public void ResetMidRoom(bool _curState)
    {
        if (_curState)
        {
            m_leftRoom?.Destroy();
            m_leftRoom = m_midRoom;
            m_midRoom = m_rightRoom;
            m_rightRoom = InstantiateRoom(midRoomIndex + 1, posDeltX);
        }
        else
        {
            m_rightRoom?.Destroy();
            m_rightRoom = m_midRoom;
            m_midRoom = m_leftRoom;
            m_leftRoom = InstantiateRoom(midRoomIndex - 1, -posDeltX);
        }
    }
}
