using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// One box of a carousel: it rides the cosine curve, grows towards the centre, and when it slides past one end it
/// comes round at the other end with the content that follows its neighbour there.
/// </summary>
public sealed class ListBox : Component
{
    [NotSerialized] public Component? content;
    public int listBoxID;
    [NotSerialized] public ListBox? lastListBox;
    [NotSerialized] public ListBox? nextListBox;
    [NotSerialized] public ListPositionCtrl? positionCtrl;
    [NotSerialized] public BaseListBank? listBank;

    private int _contentID;
    private Vector2 _maxCurvePos;
    private Vector2 _unitPos;
    private Vector2 _lowerBoundPos;
    private Vector2 _upperBoundPos;
    private Vector2 _changeSideLowerBoundPos;
    private Vector2 _changeSideUpperBoundPos;
    private float _cosValueAdjust;
    private Vector3 _initialLocalScale = Vector3.One;

    public int GetContentID() => _contentID;

    public int GetCurrentContentID() => _contentID;

    /// <summary>The box's position on its carousel, in canvas units from the carousel's centre.</summary>
    public Vector2 LocalPosition => RectTransform.Of(SceneObject)?.anchoredPosition ?? Vector2.Zero;

    public void ShowBoxInfo() => Log.Info("Box ID: " + listBoxID + ", Content ID: " + _contentID + ", Content: " + content?.SceneObject.Name);

    /// <summary>Places box i of n and gives it its first content (a linear list hides the boxes beyond its ends).</summary>
    internal void Initialize(ListPositionCtrl ctrl, int n)
    {
        positionCtrl = ctrl;
        listBank = ctrl.listBank;
        _maxCurvePos = ctrl.canvasMaxPos_L * ctrl.listCurvature;
        _unitPos = ctrl.unitPos_L;
        _lowerBoundPos = ctrl.lowerBoundPos_L;
        _upperBoundPos = ctrl.upperBoundPos_L;
        _changeSideLowerBoundPos = _lowerBoundPos + _unitPos * 0.3f;
        _changeSideUpperBoundPos = _upperBoundPos - _unitPos * 0.3f;
        _cosValueAdjust = ctrl.positionAdjust;
        _initialLocalScale = Transform.LocalScale;

        int half = n / 2;
        var pos = ctrl.direction == ListPositionCtrl.Direction.Vertical
            ? new Vector2(0f, _unitPos.Y * (half - listBoxID))
            : new Vector2(_unitPos.X * (listBoxID - half), 0f);
        if (n % 2 == 0)
        {
            if (ctrl.direction == ListPositionCtrl.Direction.Vertical) pos.Y -= _unitPos.Y / 2f;
            else pos.X -= _unitPos.X / 2f;
        }
        SetPosition(pos);
        UpdateCrossAxisAndSize();

        int length = listBank?.GetListLength() ?? 0;
        _contentID = ctrl.centeredContentID + listBoxID - half;
        if (ctrl.listType == ListPositionCtrl.ListType.Linear)
        {
            if (_contentID < 0)
            {
                SceneObject.SetActive(false);
                ctrl.numOfUpperDisabledBoxes++;
            }
            else if (_contentID >= length)
            {
                SceneObject.SetActive(false);
                ctrl.numOfLowerDisabledBoxes++;
            }
        }
        if (length > 0)
        {
            while (_contentID < 0) _contentID += length;
            _contentID %= length;
        }
        content = listBank?.GetListContent(_contentID);
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(() => positionCtrl?.onBoxClick.Invoke(_contentID));
    }

    /// <summary>Moves the box along the list by this frame's step, wrapping past the ends, then sets its curve and size.</summary>
    public void UpdatePosition(Vector2 step)
    {
        if (positionCtrl is null) return;
        var pos = LocalPosition;
        if (positionCtrl.direction == ListPositionCtrl.Direction.Vertical)
        {
            pos.Y += step.Y;
            if (pos.Y < _changeSideLowerBoundPos.Y)
            {
                pos.Y = (pos.Y - _lowerBoundPos.Y) + (_upperBoundPos.Y - _unitPos.Y);
                SetPosition(pos);
                TakePreviousContent();
            }
            else if (pos.Y > _changeSideUpperBoundPos.Y)
            {
                pos.Y = (pos.Y - _upperBoundPos.Y) + _lowerBoundPos.Y + _unitPos.Y;
                SetPosition(pos);
                TakeNextContent();
            }
            else SetPosition(pos);
        }
        else
        {
            pos.X += step.X;
            if (pos.X < _changeSideLowerBoundPos.X)
            {
                pos.X = (pos.X - _lowerBoundPos.X) + (_upperBoundPos.X - _unitPos.X);
                SetPosition(pos);
                TakeNextContent();
            }
            else if (pos.X > _changeSideUpperBoundPos.X)
            {
                pos.X = (pos.X - _upperBoundPos.X) + _lowerBoundPos.X + _unitPos.X;
                SetPosition(pos);
                TakePreviousContent();
            }
            else SetPosition(pos);
        }
        UpdateCrossAxisAndSize();
    }

    private void UpdateCrossAxisAndSize()
    {
        var pos = LocalPosition;
        bool vertical = positionCtrl!.direction == ListPositionCtrl.Direction.Vertical;
        float main = vertical ? pos.Y : pos.X;
        float upper = vertical ? _upperBoundPos.Y : _upperBoundPos.X;
        float curve = upper == 0f ? 0f : (vertical ? _maxCurvePos.X : _maxCurvePos.Y) * (_cosValueAdjust + MathF.Cos(main / upper * MathF.PI / 2f));
        SetPosition(vertical ? new Vector2(curve, pos.Y) : new Vector2(pos.X, curve));
        float t = upper == 0f ? 0f : Math.Clamp((upper - MathF.Abs(main)) / upper, 0f, 1f);
        Transform.LocalScale = _initialLocalScale * (1f + positionCtrl.centerBoxScaleRatio * t);
    }

    private void SetPosition(Vector2 pos)
    {
        if (RectTransform.Of(SceneObject) is { } rt) rt.anchoredPosition = pos;
    }

    private int Length => Math.Max(0, listBank?.GetListLength() ?? 0);

    private void TakePreviousContent()
    {
        int length = Length;
        if (length == 0 || nextListBox is null) return;
        int id = nextListBox._contentID - 1;
        if (id < 0) id = length - 1;
        TakeContent(id, id == length - 1 || !nextListBox.SceneObject.ActiveSelf, beforeTheStart: true);
    }

    private void TakeNextContent()
    {
        int length = Length;
        if (length == 0 || lastListBox is null) return;
        int id = lastListBox._contentID + 1;
        if (id >= length) id = 0;
        TakeContent(id, id == 0 || !lastListBox.SceneObject.ActiveSelf, beforeTheStart: false);
    }

    /// <summary>
    /// Takes a content id; a linear list hides a box whose id runs past one of its ends (counted at that end, and no
    /// longer at the other when it was hidden there) and shows a hidden one again whose id is back in range.
    /// </summary>
    private void TakeContent(int id, bool pastTheEnd, bool beforeTheStart)
    {
        _contentID = id;
        var ctrl = positionCtrl!;
        if (ctrl.listType == ListPositionCtrl.ListType.Linear)
        {
            bool hidden = !SceneObject.ActiveSelf;
            ref int gained = ref beforeTheStart ? ref ctrl.numOfUpperDisabledBoxes : ref ctrl.numOfLowerDisabledBoxes;
            ref int left = ref beforeTheStart ? ref ctrl.numOfLowerDisabledBoxes : ref ctrl.numOfUpperDisabledBoxes;
            if (pastTheEnd)
            {
                if (hidden) left--;
                gained++;
                SceneObject.SetActive(false);
            }
            else if (hidden)
            {
                left--;
                SceneObject.SetActive(true);
            }
        }
        content = listBank!.GetListContent(_contentID);
    }
}
