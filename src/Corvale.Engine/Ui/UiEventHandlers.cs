using System.Numerics;

namespace Corvale.Engine.Ui;

// Notifications the UI pass delivers to every enabled component of the object under the pointer.

public interface IUiClickHandler
{
    void OnClick();
}

public interface IUiPressHandler
{
    void OnPress(bool pressed);
}

/// <summary>Receives drag movement in UI units (y up) while the pressed pointer moves.</summary>
public interface IUiDragHandler
{
    void OnDrag(Vector2 delta);
}

/// <summary>A drag begins when the pressed pointer first moves past the drag threshold, and ends at the release.</summary>
public interface IUiDragEndsHandler
{
    void OnDragStart();

    void OnDragEnd();
}

public interface IUiHoverHandler
{
    void OnHover(bool over);
}

/// <summary>Focus: the object pressed last holds it until another object (or nothing) is pressed.</summary>
public interface IUiFocusHandler
{
    void OnFocus(bool focused);
}

public interface IUiScrollHandler
{
    void OnScroll(float delta);
}

/// <summary>Receives a named message, such as a tween's finish message sent to its event receiver.</summary>
public interface IUiMessageHandler
{
    void OnMessage(string message);
}
